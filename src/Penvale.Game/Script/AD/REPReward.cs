using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// The coins of a page opened for the first time: 25, paid at once, then flown from the screen's centre to
/// the HUD. The list asks it before it marks the link, so a link is marked only once it has paid.
/// </summary>
public static class REPReward
{
    public const int Coins = 25;

    /// <summary>True when the coins were paid.</summary>
    public static bool Pay()
    {
        var wallet = CoinManager.Instance;
        if (wallet is null) { Log.Error("[REPReward] 未找到金币控制器实例"); return false; }
        wallet.AddCoins(Coins);
        var screen = Engine.Current.Screen;
        if (GlobalHUD.Instance is { } hud && CoinFlySystem.Instance is not null)
            CoinFlySystem.PlayInScreen(new Vector2(screen.Width / 2, screen.Height / 2), hud.CoinBoxScreenPosition, Coins, 0.7f, 0.04f);
        return true;
    }
}
