using Penvale.Engine;

namespace Economy;

/// <summary>The outcome of buying stamina with coins.</summary>
public enum StaminaPurchaseResult { Bought, ServicesMissing, StaminaFull, CoinsShort, Refused }

/// <summary>
/// Buying stamina with coins, shared by the buy buttons: never above the maximum (or a lower cap), and only
/// when the wallet actually took the price.
/// </summary>
public static class StaminaCoinPurchase
{
    /// <summary>The highest stamina a purchase may reach: the cap when above 0 and below the maximum, else the maximum.</summary>
    public static int Cap(StaminaManager stamina, int hardMaxStamina)
    {
        int max = stamina.Max > 0 ? stamina.Max : 10;
        return hardMaxStamina > 0 && hardMaxStamina < max ? hardMaxStamina : max;
    }

    public static StaminaPurchaseResult TryBuy(int points, int costPerPoint, int hardMaxStamina)
    {
        var wallet = CoinManager.Instance;
        var stamina = StaminaManager.Instance;
        if (wallet is null || stamina is null) return StaminaPurchaseResult.ServicesMissing;
        int cap = Cap(stamina, hardMaxStamina);
        int current = stamina.Current;
        if (current >= cap) return StaminaPurchaseResult.StaminaFull;
        int price = Math.Max(costPerPoint, 0);
        if (wallet.Coins < price) return StaminaPurchaseResult.CoinsShort;
        // A wallet that refuses keeps its coins: nothing is bought.
        if (!wallet.TrySpend(price)) return StaminaPurchaseResult.Refused;
        int target = Math.Min(current + Math.Max(points, 1), cap);
        stamina.Add(target - current);
        return StaminaPurchaseResult.Bought;
    }
}
