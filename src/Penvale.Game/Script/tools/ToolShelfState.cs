using Economy;
using PlayWorld;
using Session;
using TessorGames.Storage;

namespace Tools;

/// <summary>
/// Everything the shelf's buttons show their tools from, read in one go: the route and what the shelf offers, the
/// taught tool (tutorial route) or the unlocked tools (elsewhere), and the wallet's balance (null without one).
/// Two reads are equal exactly when no button would show anything different.
/// </summary>
public readonly record struct ToolShelfState(ToolContext.Shelf Shelf, ToolId? Taught, int Unlocked, int? Coins)
{
    /// <summary>Reads the state; with a cache, the unlocks are read again only when they may have changed.</summary>
    public static ToolShelfState Read(UnlockCache? cache = null)
    {
        var shelf = ToolContext.ShelfNow();
        ToolId? taught = null;
        int unlocked = 0;
        if (shelf.OnlyTaughtTool) taught = ToolContext.CurrentTutorialTool;
        else unlocked = cache is null ? ReadUnlocks() : cache.Unlocks();
        return new ToolShelfState(shelf, taught, unlocked, CoinManager.Instance?.Coins);
    }

    private static int ReadUnlocks()
    {
        int mask = 0;
        for (int id = (int)ToolId.Rocket; id <= (int)ToolId.AutoPen; id++)
            if (ToolUnlockManager.IsUnlocked((ToolId)id)) mask |= 1 << id;
        return mask;
    }

    /// <summary>
    /// The unlocks as last read. They follow the store (the tutorial records, the bomb level's mark) and whether a
    /// scene loader is there, so they are read again only after a change through the store, or with another store
    /// or loader: not every frame.
    /// </summary>
    public sealed class UnlockCache
    {
        private KeyValueDataManagerBase? store;
        private SceneLoader? loader;
        private int changes, mask;

        public int Unlocks()
        {
            var s = KeyValueDataManagerBase.Instance;
            var l = ToolContext.Loader;
            if (s is null || !ReferenceEquals(s, store) || !ReferenceEquals(l, loader) || s.Changes != changes)
                (store, loader, changes, mask) = (s, l, s?.Changes ?? 0, ReadUnlocks());
            return mask;
        }
    }

    /// <summary>The tool may be used here: the taught one on the tutorial route, an unlocked one elsewhere.</summary>
    public bool Allows(ToolId id) => Shelf.OnlyTaughtTool ? Taught == id : (Unlocked & (1 << (int)id)) != 0;

    /// <summary>The price can be paid: the tutorial route and a free tool cost nothing.</summary>
    public bool Affords(int price) => Shelf.Tutorial || price <= 0 || (Coins is { } c && c >= price);
}
