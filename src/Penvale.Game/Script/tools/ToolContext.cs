using Penvale.Engine;
using Scenes;
using Session;

namespace Tools;

/// <summary>
/// What the tools ask of the level session and the scene loader: the route, the level index and root, the
/// tutorial records and the bomb level's remembered bombs. One place, so the tools never spell out index values.
/// </summary>
public static class ToolContext
{
    /// <summary>
    /// The scene loader when one exists. The tools only ask; they never create it (its getter would), so a
    /// scene without one reads as outside the tutorial and nothing is made while a scene is torn down.
    /// </summary>
    public static SceneLoader? Loader => Singleton.Get(ServiceTable.SceneLoader);

    /// <summary>The scene loader reports the tutorial route (no scene loader: not tutorial).</summary>
    public static bool IsTutorialRoute => Loader is { } l && l.IsTutorialMode;

    public static LevelManager? Session => LevelManager.Instance;

    /// <summary>The level session's index, or null without a session.</summary>
    public static int? LevelIndex => Session is { } s ? s.levelIdx : null;

    /// <summary>The kind of the level being played, null without a session (or for an index no kind has).</summary>
    public static LevelKind? Kind => KindOn(IsTutorialRoute);

    private static LevelKind? KindOn(bool tutorialRoute) =>
        Session is { } s ? LevelKind.Of(s.levelIdx, s.IsEndlessMode, tutorialRoute, s.IsServerLevelMode) : null;

    /// <summary>What the shelf offers here: the tutorial route teaches one tool; elsewhere the level's kind decides.</summary>
    public static ToolAccess Tools => ShelfNow().Tools;

    /// <summary>Only the tool the level teaches may be used.</summary>
    public static bool OnlyTaughtTool => ShelfNow().OnlyTaughtTool;

    /// <summary>The route and what the shelf offers, read together: the shelf's buttons ask for both every frame.</summary>
    public readonly record struct Shelf(bool Tutorial, ToolAccess Tools)
    {
        public bool OnlyTaughtTool => Tools == ToolAccess.TaughtOnlyFree;
    }

    /// <summary>The route and what the shelf offers, with one look at the route.</summary>
    public static Shelf ShelfNow()
    {
        bool tutorial = IsTutorialRoute;
        return new Shelf(tutorial, tutorial ? LevelKind.Tutorial.Tools : KindOn(false)?.Tools ?? LevelKind.Campaign.Tools);
    }

    public static bool InBombLevel => Kind is { BombPlacing: true };

    /// <summary>The current level root, when it still exists.</summary>
    public static SceneObject? CurrentLevel => Session?.currentLevel.OrNone();

    /// <summary>The tutorial level's stored record, NaN without one (or without a scene loader).</summary>
    public static float TutorialRecord(int index) => Loader is { } l ? l.GetTutorialRecord(index) : float.NaN;

    /// <summary>The tool that the current tutorial level teaches: the tag on its root or below it.</summary>
    public static ToolId? CurrentTutorialTool => TutorialUnlockTag.Of(CurrentLevel)?.toolForThisTutorial;

    /// <summary>In a bomb level: places the bombs remembered from the previous attempt again; false without a controller.</summary>
    public static bool PlaceRememberedBombs() => BombLevels.PlaceRemembered();
}
