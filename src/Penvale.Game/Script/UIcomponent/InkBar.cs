using System.Reflection;
using Penvale.Engine;
using Penvale.Engine.UI;
using Pen = PlayWorld.Penvale;

/// <summary>
/// The level's ink supply and its bar: capacity = base ink × multiplier; shows the ink left on the slider of
/// its own object and switches the pen's drawing on while ink is left and off at zero.
/// </summary>
public sealed class InkBar : Component, IHasBaseInk
{
    public float baseMaxInk = 100f;
    private float _multiplier = 1f;
    private Pen? _drawer;
    private Slider? _slider;

    public float BaseMaxInk { get => baseMaxInk; set => baseMaxInk = value; }
    public float CurrentMaxInk => baseMaxInk * _multiplier;
    public float Multiplier => _multiplier;
    public Pen? Drawer => _drawer;

    protected override void OnEnable()
    {
        _drawer = SceneObject.FindObjectOfType<Pen>();
        _slider = GetComponent<Slider>();
        ApplyCapacity();
        if (_drawer is not null)
        {
            _drawer.onInkBarChanged += UpdateInkBar;
            ApplyAdvertInk();
        }
        UpdateInkBar();
    }

    protected override void OnDisable()
    {
        if (_drawer is not null) _drawer.onInkBarChanged -= UpdateInkBar;
    }

    private void ApplyCapacity()
    {
        if (_slider is null) return;
        float cap = CurrentMaxInk;
        float used = _drawer is not null && _drawer.IsAlive ? _drawer.GetEffectiveTotalLength() : 0f;
        _slider.MaxValue = cap;
        _slider.Value = Math.Clamp(cap - used, 0f, cap);
    }

    public void UpdateInkBar()
    {
        if (_drawer is null || !_drawer.IsAlive || _slider is null) return;
        float cap = CurrentMaxInk;
        float left = cap - _drawer.GetEffectiveTotalLength();
        // A tool session or the interaction lock keeps drawing off whatever ink is left.
        _drawer.canDraw = left > 0 && !DrawPermission.LockHeld;
        _slider.Value = Math.Clamp(left, 0f, cap);
    }

    public void SetCapacityMultiplier(float multiplier)
    {
        _multiplier = MathF.Max(multiplier, 0.01f);
        ApplyCapacity();
        UpdateInkBar();
    }

    /// <summary>Capacity minus the effective ink used (refunds counted); 0 without a pen.</summary>
    public float InkLeft => _drawer is null || !_drawer.IsAlive ? 0f : CurrentMaxInk - _drawer.GetEffectiveTotalLength();

    /// <summary>The ink bought by adverts in this level entry, counted once in the pen's bonus however often the level is rebuilt.</summary>
    public void ApplyAdvertInk()
    {
        if (_drawer is null || !_drawer.IsAlive) return;
        float bought = LevelAdOnce.GetTotalInkAdded();
        if (bought > 0) Log.Info($"[InkBar] 应用保存的墨水增加量: {bought}");
        _drawer.SetAdvertInk(bought);
    }

    public float GetRawMaxInk() => baseMaxInk;
    public float GetCurrentMaxInk() => CurrentMaxInk;
    public float GetMaxInk() => CurrentMaxInk;

    public void AddInk(float amount)
    {
        if (amount > 0 && _drawer is not null && _drawer.IsAlive) _drawer.AddInk(amount);
    }

    /// <summary>Capacity minus the raw length drawn (refunds not counted); 0 without a pen.</summary>
    public float GetCurrentInk() => _drawer is null || !_drawer.IsAlive ? 0f : MathF.Max(0f, CurrentMaxInk - _drawer.totalLength);
}

/// <summary>
/// On the level's object tagged "InkReceiver": tools that give ink back call "AddInk" on it by name, and it
/// forwards the amount to the pen.
/// </summary>
public sealed class InkReceiverAdapter : Component
{
    public bool findDrawerIfNull = true;
    public string drawerObjectName = "";
    public Pen? drawer;

    protected override void OnCreate() => ResolveDrawer();
    protected override void OnEnable() { if (drawer is null || !drawer.IsAlive) ResolveDrawer(); }

    public void ResolveDrawer()
    {
        if (!findDrawerIfNull || (drawer is not null && drawer.IsAlive)) return;
        var root = LevelManager.Instance?.currentLevel;
        if (root is not null && root.IsAlive)
        {
            if (!string.IsNullOrEmpty(drawerObjectName))
            {
                var named = root.Transform.SelfAndDescendants().FirstOrDefault(t => t.Owner.Name == drawerObjectName)?.Owner;
                var pen = named?.GetComponent<Pen>();
                if (pen is not null) { drawer = pen; return; }
            }
            var any = root.GetComponentInChildren<Pen>(includeInactive: true);
            if (any is not null) { drawer = any; return; }
        }
        var all = SceneObject.FindObjectsOfType<Pen>(includeInactive: true);
        drawer = all.FirstOrDefault(p => p.Owner.ActiveInHierarchy) ?? all.FirstOrDefault();
        if (drawer is null) Log.Warning("[InkReceiverAdapter] 未能在场景中找到 Penvale。请确认关卡实例化后场景里有 Penvale 组件。");
    }

    public void AddInk(float amount)
    {
        if (amount <= 0) return;
        if (drawer is null || !drawer.IsAlive) ResolveDrawer();
        if (drawer is null || !drawer.IsAlive)
        {
            Log.Warning("[InkReceiverAdapter] 场景里仍未找到 Penvale，无法返还墨水。");
            return;
        }
        // Found by name so any pen type offering "AddInk(float)" works; otherwise lower its "totalLength".
        var m = drawer.GetType().GetMethod("AddInk", BindingFlags.Instance | BindingFlags.Public, new[] { typeof(float) });
        if (m is not null) { m.Invoke(drawer, new object[] { amount }); return; }
        var prop = drawer.GetType().GetField("totalLength");
        if (prop?.GetValue(drawer) is float len) prop.SetValue(drawer, MathF.Max(0f, len - amount));
        try { drawer.RaiseInkBarChanged(); } catch (Exception ex) { Log.Warning("[InkReceiverAdapter] " + ex.Message); }
    }
}
