using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;

namespace Menus;

/// <summary>
/// The coin and stamina display that stays on screen across scene loads. The shown numbers never jump: each
/// frame they move one unit toward the real balances, so an award visibly counts up. Screens choose which
/// boxes show through a <see cref="HudVisibilityHint"/> or <see cref="Apply"/>; coin flights aim at the coin box.
/// With everything shown as it is (stamina full, no count under way) the HUD rests, called by nothing, until the
/// wallet or the stamina reports a change.
/// </summary>
public sealed class GlobalHUD : Component
{
    private static readonly string[] ScenesWithHud = { "mainmenu", "modeselect", "customlevelselect", "tutorialselect" };

    public SceneObject? coin;
    public SceneObject? stamina;
    public UiText? coinText;
    public UiText? staminaText;
    public UiText? staminaRecoveryText;

    public int DisplayCoinNum;
    public int DisplayStamina;

    private SceneManager? _scenes;

    public static GlobalHUD? Instance => Singleton.Get(ServiceTable.Hud);

    // Updates are paused while there is nothing to count or show.
    private CoinManager? _heardWallet;
    private StaminaManager? _heardStamina;

    protected override void OnCreate()
    {
        Singleton.Take(this, ServiceTable.Hud);
        Apply(true, true);
        _scenes = Engine.Current.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Hear(null, null);
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes = null;
        Singleton.Release(this, ServiceTable.Hud);
    }

    protected override void OnStart()
    {
        DisplayCoinNum = CoinManager.Instance?.Coins ?? 0;
        DisplayStamina = StaminaManager.Instance?.Current ?? 0;
    }

    private bool wantCoins = true, wantStamina = true;

    /// <summary>
    /// The coin box shows when either is asked for; the stamina box exactly when stamina is. A box whose service
    /// (wallet or stamina) is not there yet stays hidden until the service appears.
    /// </summary>
    public void Apply(bool showCoins, bool showStamina)
    {
        wantCoins = showCoins || showStamina;
        wantStamina = showStamina;
        ShowBoxes();
        Wake();
    }

    // Something may show differently: the next update looks. The work is paused between looks, also while a
    // countdown runs (its ticks tell when the shown seconds move on).
    private bool _due = true;

    /// <summary>Back to work from the next update on (this frame's, if it is still to come).</summary>
    private void Wake()
    {
        _due = true;
        ResumeUpdates();
    }

    private void Hear(CoinManager? wallet, StaminaManager? stamina)
    {
        if (!ReferenceEquals(wallet, _heardWallet))
        {
            if (_heardWallet.IsAlive) _heardWallet.OnCoinsChanged -= OnCoinsChanged;
            _heardWallet = wallet;
            if (wallet is not null) wallet.OnCoinsChanged += OnCoinsChanged;
        }
        if (!ReferenceEquals(stamina, _heardStamina))
        {
            if (_heardStamina.IsAlive) { _heardStamina.OnStaminaChanged -= OnStaminaChanged; _heardStamina.OnRegenTick -= OnRegenTick; }
            _heardStamina = stamina;
            if (stamina is not null) { stamina.OnStaminaChanged += OnStaminaChanged; stamina.OnRegenTick += OnRegenTick; }
        }
    }

    private void OnCoinsChanged(int _) => Wake();
    private void OnStaminaChanged(int current, int max) => Wake();

    // The countdown moves only with the stamina's tick (every second, also with the stamina full): a tick that
    // changes what the countdown shows tells the HUD, which writes it with its next update as it always did.
    private void OnRegenTick(int seconds)
    {
        if (_heardStamina is not { } s || _shownSeconds != (s.Current < s.Max ? Math.Max(seconds, 0) : -1)) Wake();
    }

    private void ShowBoxes()
    {
        bool c = wantCoins && CoinManager.Instance is not null, s = wantStamina && StaminaManager.Instance is not null;
        if (coin is not null && coin.ActiveSelf != c) coin.SetActive(c);
        if (stamina is not null && stamina.ActiveSelf != s) stamina.SetActive(s);
    }

    /// <summary>Screen pixels (y down) of the coin box's centre: where coin flights end.</summary>
    public Vector2 CoinBoxScreenPosition => BoxCentre(coin);

    public Vector2 CoinBoxWorldPosition => Camera.Main?.ScreenToWorld(BoxCentre(coin)) ?? Vector2.Zero;
    public Vector2 StaminaBoxWorldPosition => Camera.Main?.ScreenToWorld(BoxCentre(stamina)) ?? Vector2.Zero;

    private static Vector2 BoxCentre(SceneObject? box) => box?.GetComponent<RectBox>()?.ScreenRect.Center ?? Vector2.Zero;

    private int? _shownCoins;
    private (int, int)? _shownStamina;
    private int? _shownSeconds;

    protected override void OnUpdate()
    {
        if (!_due) return;
        ShowBoxes();
        var wallet = CoinManager.Instance;
        var stamina = StaminaManager.Instance;
        Hear(wallet, stamina);
        int coins = wallet?.Coins ?? DisplayCoinNum;
        int current = stamina?.Current ?? DisplayStamina;
        int max = stamina?.Max ?? 0;
        // The texts are written only when their numbers change: the HUD runs every frame of every screen.
        if (coinText is not null && _shownCoins != DisplayCoinNum)
        {
            _shownCoins = DisplayCoinNum;
            coinText.Text = DisplayCoinNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (staminaText is not null && _shownStamina != (DisplayStamina, max))
        {
            _shownStamina = (DisplayStamina, max);
            staminaText.Text = $"{DisplayStamina}/{max}";
        }
        if (staminaRecoveryText is not null)
        {
            int seconds = stamina is not null && current < max ? (int)Math.Max(stamina.SecondsToNext, 0) : -1;
            if (_shownSeconds != seconds)
            {
                _shownSeconds = seconds;
                var left = TimeSpan.FromSeconds(Math.Max(seconds, 0));
                staminaRecoveryText.Text = seconds < 0 ? "" : $"{left.Minutes:00}:{left.Seconds:00}";
            }
        }
        DisplayCoinNum += Math.Clamp(coins - DisplayCoinNum, -1, 1);
        DisplayStamina += Math.Clamp(current - DisplayStamina, -1, 1);
        // Nothing to look at when the next frame would change nothing: the services are there (their changes and
        // the countdown's ticks tell), and the numbers have arrived and are written.
        bool settled = wallet is not null && stamina is not null
            && DisplayCoinNum == coins && (coinText is null || _shownCoins == coins)
            && DisplayStamina == current && (staminaText is null || _shownStamina == (current, max));
        if (!settled) return;
        _due = false;
        PauseUpdates();
    }

    private void OnSceneLoaded(Scene scene)
    {
        var active = Engine.Current.Scenes.ActiveScene;
        foreach (var hint in SceneObject.FindObjectsOfType<HudVisibilityHint>(includeInactive: true))
        {
            if (!hint.Owner.ActiveInHierarchy || hint.Owner.Scene != active) continue;
            Log.Info($"已找到{hint.Owner.Name},{hint.showCoins},{hint.showStamina}");
            Apply(hint.showCoins, hint.showStamina);
            return;
        }
        string name = active.Name.ToLowerInvariant();
        bool show = ScenesWithHud.Any(s => name.Contains(s, StringComparison.Ordinal));
        Apply(show, show);
    }
}
