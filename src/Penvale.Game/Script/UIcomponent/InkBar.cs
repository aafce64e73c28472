using Ads;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace PlayWorld;

/// <summary>
/// The level's ink supply and its bar: capacity = base ink × multiplier; shows the ink left on the slider of
/// its own object and switches the pen's drawing on while ink is left and off at zero.
/// </summary>
public sealed class InkBar : Component, IHasBaseInk
{
    public float baseMaxInk = 100f;
    private float _multiplier = 1f;
    private Penvale? _drawer;
    private Slider? _slider;

    public float BaseMaxInk { get => baseMaxInk; set => baseMaxInk = value; }
    public float CurrentMaxInk => baseMaxInk * _multiplier;
    public float Multiplier => _multiplier;
    public Penvale? Drawer => _drawer;

    protected override void OnEnable()
    {
        _drawer = SceneObject.FindObjectOfType<Penvale>();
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
        float used = _drawer.IsAlive ? _drawer.GetEffectiveTotalLength() : 0f;
        _slider.MaxValue = cap;
        _slider.Value = Math.Clamp(cap - used, 0f, cap);
    }

    public void UpdateInkBar()
    {
        if (!_drawer.IsAlive || _slider is null) return;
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
    public float InkLeft => !_drawer.IsAlive ? 0f : CurrentMaxInk - _drawer.GetEffectiveTotalLength();

    /// <summary>The ink bought by adverts in this level entry, counted once in the pen's bonus however often the level is rebuilt.</summary>
    public void ApplyAdvertInk()
    {
        if (!_drawer.IsAlive) return;
        float bought = LevelAdOnce.GetTotalInkAdded();
        if (bought > 0) Log.Info($"[InkBar] 应用保存的墨水增加量: {bought}");
        _drawer.SetAdvertInk(bought);
    }

    public float GetRawMaxInk() => baseMaxInk;
    // The capacity under both names its callers use: the level session and the ink advert's log line.
    public float GetCurrentMaxInk() => CurrentMaxInk;
    public float GetMaxInk() => CurrentMaxInk;

    public void AddInk(float amount)
    {
        if (amount > 0 && _drawer.IsAlive) _drawer.AddInk(amount);
    }

    /// <summary>Capacity minus the raw length drawn (refunds not counted); 0 without a pen.</summary>
    public float GetCurrentInk() => !_drawer.IsAlive ? 0f : MathF.Max(0f, CurrentMaxInk - _drawer.totalLength);
}
