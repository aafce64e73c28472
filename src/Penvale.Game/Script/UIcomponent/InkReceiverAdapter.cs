/*
 * Passes returned ink on to the level's pen, which it looks up itself. The lookup runs on
 * creation, and again on enabling or when ink arrives if the pen held is no longer alive, so a
 * replaced pen is picked up without new wiring.
 */
using System.Reflection;
using Penvale.Engine;
using Session;

namespace PlayWorld;

/// <summary>
/// On the level's object tagged "InkReceiver": tools that give ink back call "AddInk" on it by name, and it
/// forwards the amount to the pen.
/// </summary>
public sealed class InkReceiverAdapter : Component
{
    /// <summary>
    /// When false, ResolveDrawer does nothing and the pen has to be assigned from outside.
    /// </summary>
    public bool findDrawerIfNull = true;
    public string drawerObjectName = "";
    public Penvale? drawer;

    protected override void OnCreate() => ResolveDrawer();
    protected override void OnEnable() { if (!drawer.IsAlive) ResolveDrawer(); }

    /// <summary>
    /// Searches from narrow to wide: the named object in the current level, any pen in that level,
    /// then all loaded pens with active ones first. A living pen is kept.
    /// </summary>
    public void ResolveDrawer()
    {
        if (!findDrawerIfNull || drawer.IsAlive) return;
        var root = LevelManager.Instance?.currentLevel;
        if (root.IsAlive)
        {
            if (!string.IsNullOrEmpty(drawerObjectName))
            {
                // The name must match exactly. If the first object found has no pen, the search
                // goes on below.
                var named = root.Transform.SelfAndDescendants().FirstOrDefault(t => t.Owner.Name == drawerObjectName)?.Owner;
                var pen = named?.GetComponent<Penvale>();
                if (pen is not null) { drawer = pen; return; }
            }
            var any = root.GetComponentInChildren<Penvale>(includeInactive: true);
            if (any is not null) { drawer = any; return; }
        }
        var all = SceneObject.FindObjectsOfType<Penvale>(includeInactive: true);
        drawer = all.FirstOrDefault(p => p.Owner.ActiveInHierarchy) ?? all.FirstOrDefault();
        if (drawer is null) Log.Warning("[InkReceiverAdapter] 未能在场景中找到 Penvale。请确认关卡实例化后场景里有 Penvale 组件。");
    }

    public void AddInk(float amount)
    {
        if (amount <= 0) return;
        if (!drawer.IsAlive) ResolveDrawer();
        if (!drawer.IsAlive)
        {
            Log.Warning("[InkReceiverAdapter] 场景里仍未找到 Penvale，无法返还墨水。");
            return;
        }
        // Found by name so any pen type offering "AddInk(float)" works; otherwise lower its "totalLength".
        var m = drawer.GetType().GetMethod("AddInk", BindingFlags.Instance | BindingFlags.Public, new[] { typeof(float) });
        if (m is not null) { m.Invoke(drawer, new object[] { amount }); return; }
        var prop = drawer.GetType().GetField("totalLength");
        // Less length drawn means more ink left, stopping at zero: 30 drawn and 50 returned leaves
        // 0.
        if (prop?.GetValue(drawer) is float len) prop.SetValue(drawer, MathF.Max(0f, len - amount));
        // A failure while notifying is only logged; the lowered length stands.
        try { drawer.RaiseInkBarChanged(); } catch (Exception ex) { Log.Warning("[InkReceiverAdapter] " + ex.Message); }
    }
}
