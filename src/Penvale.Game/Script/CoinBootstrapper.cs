using System.Collections;
using Penvale.Engine;
using Session;
using TessorGames.Storage;

namespace Economy;

/// <summary>
/// Once per installation, pays the coins that the campaign levels cleared before coins existed are worth:
/// each stored record counts its whole percent, capped per level.
/// </summary>
[RunOrder(-10)]
public sealed class CoinBootstrapper : Component
{
    public const string InitFlagKey = "COIN_INIT_DONE_V1";
    public const string InitAmountKey = "COIN_INIT_AMOUNT_V1";

    /// <summary>A floor for the grant; 0 or less means none.</summary>
    public int minGrant;
    /// <summary>The most coins one campaign level contributes.</summary>
    public int perLevelCap = 100;

    protected override void OnStart()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is not null && store.GetInt(InitFlagKey, 0) == 1) return;
        StartRoutine(DoInitWhenReady());
    }

    private IEnumerator DoInitWhenReady()
    {
        while (SceneLoader.Instance is null) yield return null;
        while (CoinManager.Instance is null) yield return null;
        var wallet = CoinManager.Instance!;
        int computed = ComputeRetroCoins(perLevelCap);
        int grant = minGrant >= 1 && computed < minGrant ? minGrant : computed;
        var store = KeyValueDataManagerBase.Instance;
        if (grant < 1)
        {
            Log.Info("[CoinBootstrapper] 首次启动初始化金币：无历史可发金币，跳过");
            grant = 0;
        }
        else
        {
            int before = wallet.Coins;
            wallet.AddCoins(grant);
            Log.Info($"[CoinBootstrapper] 首次启动初始化金币 +{grant}（{before} -> {wallet.Coins}）");
        }
        if (store is null) yield break;
        store.SetInt(InitFlagKey, 1);
        store.SetInt(InitAmountKey, grant);
        store.Save();
    }

    /// <summary>The coins the stored campaign records are worth: the floor of each record, clamped to 0..cap.</summary>
    public static int ComputeRetroCoins(int perLevelCap)
    {
        var loader = SceneLoader.Instance;
        if (loader is null) return 0;
        long sum = 0;
        for (int i = 0; i < loader.levelsSize; i++)
        {
            float record = loader.GetLevelRecord(i);
            if (float.IsNaN(record)) continue;
            int whole = float.IsInfinity(record) ? 0 : (int)Math.Clamp(MathF.Floor(record), int.MinValue, int.MaxValue);
            sum += Math.Clamp(whole, 0, Math.Max(perLevelCap, 0));
        }
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>Grants the full value of the records again (cap 100), whatever was granted before. For development.</summary>
    public static void ForceRegrant()
    {
        int amount = ComputeRetroCoins(100);
        var wallet = CoinManager.Instance;
        if (amount <= 0 || wallet is null) return;
        wallet.AddCoins(amount);
        Log.Info($"[CoinBootstrapper] 强制补偿金币：+{amount}");
    }
}
