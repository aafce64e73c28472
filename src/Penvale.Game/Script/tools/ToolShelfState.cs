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
    public static ToolShelfState Read()
    {
        var shelf = ToolContext.ShelfNow();
        ToolId? taught = null;
        int unlocked = 0;
        if (shelf.OnlyTaughtTool) taught = ToolContext.CurrentTutorialTool;
        else unlocked = Unlocks();
        return new ToolShelfState(shelf, taught, unlocked, CoinManager.Instance?.Coins);
    }

    // The unlocks follow the store (the tutorial records, the bomb level's mark) and whether a scene loader is
    // there: they are read again only after a change through the store or another store or loader, not every
    // frame. Per thread, as every engine runs on its own.
    [ThreadStatic] private static KeyValueDataManagerBase? unlocksStore;
    [ThreadStatic] private static SceneLoader? unlocksLoader;
    [ThreadStatic] private static int unlocksChanges, unlocksMask;

    private static int Unlocks()
    {
        var store = KeyValueDataManagerBase.Instance;
        var loader = ToolContext.Loader;
        if (store is not null && ReferenceEquals(store, unlocksStore) && ReferenceEquals(loader, unlocksLoader) && store.Changes == unlocksChanges)
            return unlocksMask;
        int mask = 0;
        for (int id = (int)ToolId.Rocket; id <= (int)ToolId.AutoPen; id++)
            if (ToolUnlockManager.IsUnlocked((ToolId)id)) mask |= 1 << id;
        (unlocksStore, unlocksLoader, unlocksChanges, unlocksMask) = (store, loader, store?.Changes ?? 0, mask);
        return mask;
    }

    /// <summary>The tool may be used here: the taught one on the tutorial route, an unlocked one elsewhere.</summary>
    public bool Allows(ToolId id) => Shelf.OnlyTaughtTool ? Taught == id : (Unlocked & (1 << (int)id)) != 0;

    /// <summary>The price can be paid: the tutorial route and a free tool cost nothing.</summary>
    public bool Affords(int price) => Shelf.Tutorial || price <= 0 || (Coins is { } c && c >= price);
}
