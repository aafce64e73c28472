using Menus;
using Penvale.Engine;
using PlayWorld;
using Tools;

namespace Session;

/// <summary>
/// One kind of level and every rule that tells it from the others: the code it is reported by, the name its
/// level root is given, where its templates live, the keys its progress is stored under, what a clear pays,
/// which record is the better one and what the tool shelf offers in it. The session resolves its kind once
/// (<see cref="Of"/>); a new kind of level is a new descriptor here, not a case in every rule.
/// </summary>
public sealed class LevelKind
{
    /// <summary>The code the kind is reported by (the analytics level type of a level start).</summary>
    public required string Code { get; init; }
    /// <summary>The session's <c>levelIdx</c> for a level of this kind; null for the kinds told by their list index.</summary>
    public int? LevelIdx { get; init; }
    /// <summary>The level root's name: this prefix, then the list index or the template name.</summary>
    public required string Prefix { get; init; }
    /// <summary>The resource folder of the kind's templates; empty when they come from elsewhere.</summary>
    public string Folder { get; init; } = "";
    /// <summary>The list file that orders the kind's levels; empty when the folder sorted by name is the list.</summary>
    public string List { get; init; } = "";
    public required LevelKeys Keys { get; init; }
    public required CoinRule Coins { get; init; }
    public RecordSource Record { get; init; } = RecordSource.InkLeft;
    public RecordDirection Better { get; init; } = RecordDirection.Higher;
    public required ToolAccess Tools { get; init; }
    /// <summary>The kind's name in log lines ("传送门"), empty where the lines name no kind.</summary>
    public string Label { get; init; } = "";
    /// <summary>The bracketed tag of the kind's completion log lines ("[Transport]"), empty for none.</summary>
    public string LogTag { get; init; } = "";
    /// <summary>The first clear raises the unlocked index (or passes an advert unlock on) and the last level opens endless play.</summary>
    public bool UnlocksNext { get; init; }
    /// <summary>Clearing the first level of the kind unlocks this tool.</summary>
    public ToolId? FirstLevelUnlocks { get; init; }
    /// <summary>The pen stays off: the player places bombs instead of drawing, and the bombs left are the record.</summary>
    public bool BombPlacing { get; init; }
    /// <summary>A player-made level (local or from the server): its own runtime builds it and keeps its record.</summary>
    public bool IsPlayerMade { get; init; }
    /// <summary>
    /// The list counts first clears instead of records, and a level of it is open once every level before it
    /// is cleared (elsewhere once the one before has a record).
    /// </summary>
    public bool ListByFirstClears { get; init; }
    /// <summary>The log lines of a side mode's loads, restarts and "next"; null for the other kinds.</summary>
    public SideLevelTexts? Texts { get; init; }
    /// <summary>Where a restart that finds no template goes: the mode hub, else the level grid.</summary>
    public bool RestartFailureToHub { get; init; }
    /// <summary>The entry the scene loader notes for the kind ("Transport").</summary>
    public string RequestTag { get; init; } = "";
    /// <summary>The level-grid mode ("LevelSelectMode") that shows the kind's list; null for none.</summary>
    public int? GridMode { get; init; }
    /// <summary>The end of the kind's list returns to its level grid, else to the mode hub.</summary>
    public bool ListEndsInGrid { get; init; }

    /// <summary>Kinds told by their list index; their progress goes through the scene loader's lists.</summary>
    public bool Indexed => LevelIdx is null;
    /// <summary>A side mode: a folder of templates known by name, entered from the mode hub.</summary>
    public bool Side => LevelIdx is not null && Folder.Length > 0;

    public override string ToString() => Code;

    // ---- the kinds ----------------------------------------------------------------------------------

    public static readonly LevelKind Campaign = new()
    {
        Code = "normal", Prefix = "Level_", Folder = "Prefabs/Levels/Campaign", List = "Prefabs/Levels/campaign",
        Keys = new LevelKeys { Record = "LevelRecord_", FirstClear = "LevelCleared_", Attempts = "NumberOfAttempts_", AdUnlock = "LevelUnlockAd_" },
        Coins = CoinRule.FirstClear, Tools = ToolAccess.Unlocked, UnlocksNext = true,
    };

    public static readonly LevelKind Tutorial = new()
    {
        Code = "tutorial", Prefix = "TLevel_", Folder = "Prefabs/Levels/Tutorial", List = "Prefabs/Levels/tutorial",
        // Tutorial and campaign levels share one list of attempt counts by index.
        Keys = new LevelKeys { Record = "TutorialRecord_", FirstClear = "TutorialCleared_", Attempts = "TutorialAttempts_" },
        Coins = CoinRule.FirstClear, Tools = ToolAccess.TaughtOnlyFree, LogTag = "[Tutorial]",
    };

    /// <summary>Campaign levels picked at random: nothing is stored, every clear pays.</summary>
    public static readonly LevelKind Endless = new()
    {
        Code = "endless", Prefix = "Endless_", List = Campaign.List,
        Keys = new LevelKeys { Attempts = Campaign.Keys.Attempts, Pending = "ENDLESS_MODE_PENDING" },
        Coins = CoinRule.EveryClear, Better = RecordDirection.None, Tools = ToolAccess.Unlocked,
    };

    public static readonly LevelKind Portal = new()
    {
        Code = "portal", LevelIdx = LevelKinds.Portal, Prefix = "TransportLevel_", Folder = "Prefabs/Levels/Transport",
        Keys = new LevelKeys
        {
            Record = "TransportLevelRecord_", FirstClear = "TransportLevelFirstClear_", Attempts = NamedAttempts,
            EntryAttempts = "TransportLevelAttempts_", ListPlace = "CurrentTransportLevelIndex", AdUnlock = "TransportLevelUnlockAd_",
            Pending = "TransportMode", PendingTemplate = "TransportLevelPrefab", RecordSavedLog = "[LevelSelect] 保存传送门关卡记录: {0} = {1:F1}%",
        },
        Coins = CoinRule.FirstClear, Tools = ToolAccess.UnlockedFree, Label = "传送门", LogTag = "[Transport]",
        Texts = SideLevelTexts.Logged("传送门", "Transport"), RestartFailureToHub = true, RequestTag = "Transport",
        GridMode = LevelSelect.ModePortal,
    };

    public static readonly LevelKind Bomb = new()
    {
        Code = "bomb", LevelIdx = LevelKinds.Bomb, Prefix = "BombLevel_", Folder = "Prefabs/Levels/Bomb",
        Keys = new LevelKeys
        {
            Record = "BombLevelRecord_", FirstClear = "BombLevelFirstClear_", Attempts = NamedAttempts,
            ListPlace = "CurrentBombLevelIndex", AdUnlock = "BombLevelUnlockedByAd_", PendingTemplate = "BombLevelPrefab",
        },
        Coins = CoinRule.PerBombLeft, Record = RecordSource.BombsLeft, Tools = ToolAccess.UnlockedFree, Label = "炸弹",
        FirstLevelUnlocks = ToolId.Bomb, BombPlacing = true, ListByFirstClears = true, RequestTag = "Bomb",
        GridMode = LevelSelect.ModeBomb,
        Texts = new SideLevelTexts
        {
            EmptyTemplate = "[LevelManager] 炸弹关卡预制体为空",
            Loaded = "[LevelManager] 加载炸弹关卡: {0}",
            ListDone = "[LevelManager] 所有炸弹关卡已通关",
            RestartNameEmpty = "[LevelManager] 无法找到炸弹关卡预制体名",
            RestartNameEmptyWarns = true,
            RestartMissing = "[LevelManager] 无法加载: Prefabs/Levels/Bomb/",
            HandOverMissing = "[SceneLoader] 无法加载炸弹关卡预制体: ",
        },
    };

    public static readonly LevelKind Dazzle = new()
    {
        Code = "dazzle", LevelIdx = LevelKinds.Dazzle, Prefix = "DazzleLevel_", Folder = "Prefabs/Levels/Dazzle",
        Keys = new LevelKeys
        {
            Record = "DazzleLevelRecord_", FirstClear = "DazzleLevelFirstClear_", Attempts = NamedAttempts,
            EntryAttempts = "DazzleLevelAttempts_", ListPlace = "CurrentDazzleLevelIndex", AdUnlock = "DazzleLevelUnlockAd_",
            Pending = "DazzleMode", PendingTemplate = "DazzleLevelPrefab", RecordSavedLog = "[LevelSelect] 保存眼花缭乱关卡记录: {0} = {1:F1}%",
        },
        Coins = CoinRule.FirstClear, Tools = ToolAccess.UnlockedFree, Label = "眼花缭乱", LogTag = "[Dazzle]",
        GridMode = LevelSelect.ModeDazzle, ListEndsInGrid = true, Texts = SideLevelTexts.Logged("眼花缭乱", "Dazzle"), RequestTag = "Dazzle",
    };

    /// <summary>The player's own levels: the ink used is the record, so less is better; they pay nothing.</summary>
    public static readonly LevelKind PlayerMade = new()
    {
        Code = "custom", LevelIdx = LevelKinds.Custom, Prefix = "CustomLevel_",
        Keys = new LevelKeys { FirstClear = "CustomFirstClear_" },
        Coins = CoinRule.None, Record = RecordSource.InkUsed, Better = RecordDirection.Lower, Tools = ToolAccess.UnlockedFree,
        IsPlayerMade = true,
    };

    /// <summary>Other players' levels from the game server: played like the player's own, the first clear pays.</summary>
    public static readonly LevelKind Server = new()
    {
        Code = "server", LevelIdx = LevelKinds.Custom, Prefix = PlayerMade.Prefix,
        Keys = new LevelKeys { FirstClear = "ServerFirstClear_" },
        Coins = CoinRule.FirstClear, Record = RecordSource.InkUsed, Better = RecordDirection.Lower, Tools = ToolAccess.UnlockedFree,
        IsPlayerMade = true,
    };

    private const string NamedAttempts = "Attempts_";

    public static readonly IReadOnlyList<LevelKind> All = new[] { Campaign, Tutorial, Endless, Portal, Bomb, Dazzle, PlayerMade, Server };
    public static readonly IReadOnlyList<LevelKind> SideKinds = new[] { Portal, Bomb, Dazzle };

    // ---- lookups ------------------------------------------------------------------------------------

    /// <summary>
    /// The kind of the level the session plays: a negative index tells its kind outright; an index of 0 or
    /// more is an endless, tutorial or campaign level, asked in that order. Null for an index no kind has.
    /// </summary>
    public static LevelKind? Of(int levelIdx, bool endless, bool tutorialRoute, bool serverLevel = false)
    {
        if (levelIdx >= 0) return endless ? Endless : tutorialRoute ? Tutorial : Campaign;
        if (levelIdx == LevelKinds.Custom) return serverLevel ? Server : PlayerMade;
        return SideOf(levelIdx);
    }

    /// <summary>The side mode of a <c>levelIdx</c>, null for any other index.</summary>
    public static LevelKind? SideOf(int levelIdx)
    {
        foreach (var k in SideKinds) if (k.LevelIdx == levelIdx) return k;
        return null;
    }

    /// <summary>The side mode whose folder holds the template at <paramref name="resourcePath"/>, null for none.</summary>
    public static LevelKind? SideOfPath(string resourcePath)
    {
        foreach (var k in SideKinds) if (resourcePath.StartsWith(k.Folder + "/", StringComparison.Ordinal)) return k;
        return null;
    }

    /// <summary>A side-mode level's template name: the root's name without its kind's prefix.</summary>
    public static string TemplateName(string? rootName)
    {
        if (string.IsNullOrEmpty(rootName)) return "";
        foreach (var k in SideKinds) rootName = rootName.Replace(k.Prefix, "");
        return rootName;
    }

    // ---- rules --------------------------------------------------------------------------------------

    /// <summary>Whether <paramref name="record"/> is to replace <paramref name="stored"/> (NaN: nothing stored yet).</summary>
    public bool Beats(float record, float stored) => Better switch
    {
        RecordDirection.Higher => float.IsNaN(stored) || record > stored,
        RecordDirection.Lower => float.IsNaN(stored) || record < stored,
        _ => false,
    };

    /// <summary>Whether the result panel calls <paramref name="record"/> a new best over <paramref name="previous"/>.</summary>
    public bool IsNewBest(float record, float previous) => Better switch
    {
        RecordDirection.Higher => float.IsNaN(previous) || record > previous + 0.0001f,
        RecordDirection.Lower => float.IsNaN(previous) || record < previous,
        _ => false,
    };

    /// <summary>The coins a clear with <paramref name="record"/> pays.</summary>
    public int CoinsFor(float record, bool firstClear) => Coins switch
    {
        CoinRule.FirstClear => firstClear ? LevelManager.CalculateCoinReward(record) : 0,
        CoinRule.EveryClear => Mathx.FloorToInt(record) >= 1 ? LevelManager.CalculateCoinReward(record) : 0,
        CoinRule.PerBombLeft => Mathx.FloorToInt(record) * 30 + 20,
        _ => 0,
    };

    /// <summary>How long the result panel keeps its buttons locked while <paramref name="coins"/> fly.</summary>
    public float CoinWaitFor(float record, int coins) =>
        coins <= 0 ? 0f : LevelManager.GetCoinWait(Coins == CoinRule.PerBombLeft ? 100f : record);

    /// <summary>Whether a tool costs nothing in a level of this kind.</summary>
    public bool ToolsFree => Tools != ToolAccess.Unlocked;
}
