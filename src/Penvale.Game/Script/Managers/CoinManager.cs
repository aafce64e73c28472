using Penvale.Engine;
using Scenes;
using TessorGames.Storage;

namespace Economy;

/// <summary>
/// The coin wallet: the player's one currency, kept in the store under "COINS". Every income goes through
/// <see cref="AddCoins"/> and every expense through <see cref="TrySpend"/>; each change is saved at once
/// and announced through <see cref="OnCoinsChanged"/>.
/// </summary>
public sealed class CoinManager : Component
{
    public const string KEY = "COINS";

    /// <summary>Balance given to a player who has no stored balance; a negative value counts as 0.</summary>
    public int initialCoins;

    /// <summary>Raised with the new balance after every change.</summary>
    public event Action<int>? OnCoinsChanged;

    public static CoinManager? Instance => Singleton.Get(ServiceTable.Coins);

    public int Coins { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.Coins)) return;
        var store = KeyValueDataManagerBase.Instance;
        if (store is null)
        {
            Log.Error("[CoinManager] 键值存储不存在，金币只保存在内存中");
            Coins = Math.Max(initialCoins, 0);
            return;
        }
        if (!store.HasKey(KEY))
        {
            Coins = Math.Max(initialCoins, 0);
            store.SetInt(KEY, Coins);
            store.Save();
        }
        else
        {
            Coins = Math.Max(store.GetInt(KEY, 0), 0);
        }
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.Coins);
    }

    public void AddCoins(int amount)
    {
        if (amount < 1) return;
        Coins = (int)Math.Min((long)Coins + amount, int.MaxValue);
        Commit();
    }

    public bool TrySpend(int amount)
    {
        if (amount < 1) return true;
        if (Coins < amount) return false;
        Coins -= amount;
        Commit();
        return true;
    }

    private void Commit()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is not null)
        {
            store.SetInt(KEY, Coins);
            store.Save();
        }
        OnCoinsChanged?.Invoke(Coins);
    }
}
