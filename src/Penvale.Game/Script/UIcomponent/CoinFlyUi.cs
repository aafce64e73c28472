using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Economy;

/// <summary>The coin flights' object: a pixel-unit canvas above the HUD and the coin picture.</summary>
public static class CoinFlyUi
{
    public static CoinFlySystem Build()
    {
        var canvas = UiBuild.Canvas(CoinFlySystem.ObjectName, SortingOrders.CoinFlight);
        return canvas.Owner.AddComponent<CoinFlySystem>(c =>
        {
            c.canvas = canvas;
            c.coinSprite = EconomyArt.Coin;
        });
    }
}
