namespace Penvale.Engine.UI;

/// <summary>
/// Alpha, interactable and raycast-blocking applied to an object and everything under it. Groups
/// multiply their alpha and combine their switches down the hierarchy, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get => alpha; set { if (alpha == value) return; alpha = value; UiDraw.Repaint(OwnerOrNull); } }
    private float alpha = 1f;
    public bool Interactable { get => interactable; set { if (interactable == value) return; interactable = value; Version++; } }
    private bool interactable = true;

    /// <summary>Bumped when a group's switches change (with the layout's version it keeps controls' cached answers honest).</summary>
    internal static int Version;
    // What the pointer can hit changes with these two (see the event system's hit-test cache).
    public bool BlocksRaycasts { get => blocks; set { if (blocks == value) return; blocks = value; UiLayout.Moved(); } }
    private bool blocks = true;
    public bool IgnoreParentGroups { get => ignoreParents; set { if (ignoreParents == value) return; ignoreParents = value; Version++; UiLayout.Moved(); UiDraw.Repaint(OwnerOrNull); } }
    private bool ignoreParents;

    /// <summary>Product of the alphas of the enabled groups on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsAlive || !g.Enabled) continue;
                a *= Mathx.Clamp01(g.Alpha);
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsAlive || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsAlive || !g.Enabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
