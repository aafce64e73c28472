using Economy;
using PlayWorld;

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
        else
            for (int id = (int)ToolId.Rocket; id <= (int)ToolId.AutoPen; id++)
                if (ToolUnlockManager.IsUnlocked((ToolId)id)) unlocked |= 1 << id;
        return new ToolShelfState(shelf, taught, unlocked, CoinManager.Instance?.Coins);
    }

    /// <summary>The tool may be used here: the taught one on the tutorial route, an unlocked one elsewhere.</summary>
    public bool Allows(ToolId id) => Shelf.OnlyTaughtTool ? Taught == id : (Unlocked & (1 << (int)id)) != 0;

    /// <summary>The price can be paid: the tutorial route and a free tool cost nothing.</summary>
    public bool Affords(int price) => Shelf.Tutorial || price <= 0 || (Coins is { } c && c >= price);
}
