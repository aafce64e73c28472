using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;

namespace Session;

/// <summary>
/// The level session's one door to the wallet, stamina, the entry ticket and the HUD: every charge, ticket,
/// coin credit and HUD change of a level goes through here. Missing services are skipped (without a
/// stamina manager entries are free).
/// </summary>
public static class SessionEconomy
{
    /// <summary>Marks the next level entry as already paid.</summary>
    public static void MarkTicket() => EntryTicket.MarkPaid();

    /// <summary>Uses up the entry ticket: true when the entry was already paid.</summary>
    public static bool UseTicket() => EntryTicket.UseIfPaid();

    /// <summary>Charges stamina for an entry; true when paid (or when there is no stamina service).</summary>
    public static bool TryChargeStamina(int amount) => StaminaManager.Instance?.TryConsume(amount) ?? true;

    /// <summary>Current stamina, or null without a stamina service.</summary>
    public static int? CurrentStamina => StaminaManager.Instance?.Current;

    /// <summary>Opens the stamina panel; false when there is none.</summary>
    public static bool OpenStaminaPanel()
    {
        var panel = StaminaPanel.Instance;
        if (panel is null) return false;
        panel.Open();
        return true;
    }

    /// <summary>Credits coins to the wallet (amounts below 1 are ignored).</summary>
    public static void AddCoins(int amount) => CoinManager.Instance?.AddCoins(amount);

    public static int? Coins => CoinManager.Instance?.Coins;

    /// <summary>Shows or hides the HUD's coin and stamina boxes, when a HUD exists.</summary>
    public static void ApplyHud(bool showCoins, bool showStamina) => GlobalHUD.Instance?.Apply(showCoins, showStamina);

    /// <summary>Screen position of the HUD's coin box, or null without a HUD.</summary>
    public static Vector2? CoinBoxScreenPosition => GlobalHUD.Instance?.CoinBoxScreenPosition;

    /// <summary>Plays coins flying on screen from one point to another (only the look; no coins change).</summary>
    public static void PlayCoinFlight(Vector2 from, Vector2 to, int count, float duration, float stepDelay) =>
        CoinFlySystem.PlayInScreen(from, to, count, duration, stepDelay);
}
