using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;
using Scenes;
using TessorGames.Storage;

namespace Session;

/// <summary>
/// The level session of the play scene: it runs the one level being played, whatever its kind (campaign,
/// tutorial, endless, portal, bomb, dazzle), owns its root object, builds and destroys it, and keeps the
/// state the rest of the game reads (<see cref="levelIdx"/>, <see cref="currentLevel"/>, endless mode).
/// Loading is in LevelManager.Loading.cs, completion and rewards in .Completion.cs, failure, restart and
/// pause in .Failure.cs, and the dressing of a loaded level (hints, tutorial tools, camera) in .LevelUi.cs.
/// </summary>
public sealed partial class LevelManager : Component
{
    public const string EndlessUnlockedKey = "EndlessUnlocked";
    public static string PendingEndlessKey => LevelKind.Endless.Keys.Pending!;


    public SceneObject? currentLevel;
    /// <summary>Set true again by "next" and every restart; read by the hint advert.</summary>
    public bool firstTime = true;

    /// <summary>Campaign levels in order (resource paths); endless play picks from it.</summary>
    public List<string> levels = new();
    /// <summary>Tutorial levels in order (resource paths).</summary>
    public List<string> tutorialLevels = new();

    public TemplateBuilder? nextLevelPrefab, completePrefab, customNextLevelUIPrefab, levelReviewPrefab, failPanelPrefab;
    public SceneObject? nextLevelUI, completeUI, customNextLevelUI, levelReviewUI, failPanelUI;

    public Camera? cam;
    public FinalLine[]? finalLines;
    public SceneObject? hint;
    public bool hintOn;

    private float _levelStartTime;
    private int _currentAttemptCount;
    private int _levelIdx;
    private int _endlessLevelIdx = -1;
    public PlayWorld.Penvale? drawer;
    private bool _endlessMode;
    private bool _serverLevelMode;
    public bool IsServerLevelMode => _serverLevelMode;
    public bool autoResetOnEnterEndless = true;
    /// <summary>The template name of the side-mode level last loaded of each kind.</summary>
    private readonly Dictionary<LevelKind, string> _currentSideTemplates = new();
    /// <summary>Resource path of the template of the level last built (for restarts of levels opened by path).</summary>
    private string _currentTemplatePath = "";

    public SceneObject?[] tutorialToolButtons = new SceneObject?[5];
    public bool hideTutorialButtonsOutsideTutorial = true;

    private bool _hasFailed;
    public float _failCheckInterval = 0.1f;
    private float _lastFailCheckTime;

    /// <summary>Goal-line reports received in this attempt.</summary>
    public int goalsReached;
    /// <summary>The level of this attempt has been completed.</summary>
    public bool levelCompleted;
    /// <summary>Raised once when a level is completed (after the record is stored).</summary>
    public event Action? OnLevelCompleted;
    /// <summary>Raised when an attempt fails (every car left the view).</summary>
    public event Action? OnLevelFailed;

    /// <summary>The play scene's level session, or none outside the play scene; never created on demand.</summary>
    public static LevelManager? Instance => Singleton.Get(ServiceTable.Level);

    public int levelIdx { get => _levelIdx; set => _levelIdx = value; }
    public bool IsEndlessMode => _endlessMode;
    public int CurrentAttemptCount => _currentAttemptCount;
    public bool HasFailed => _hasFailed;
    public int goalCount => finalLines?.Length ?? 0;
    public string CurrentTransportLevelPrefabName => CurrentTemplateName(LevelKind.Portal);
    public string CurrentBombLevelPrefabName => CurrentTemplateName(LevelKind.Bomb);
    public string CurrentDazzleLevelPrefabName => CurrentTemplateName(LevelKind.Dazzle);

    /// <summary>The template name of the level of <paramref name="kind"/> last loaded, empty for none.</summary>
    public string CurrentTemplateName(LevelKind kind) => _currentSideTemplates.GetValueOrDefault(kind, "");

    /// <summary>
    /// The kind of the level being played, told by its index, the endless flag and the route. Only a campaign
    /// or tutorial index asks the route, so reading the kind elsewhere never brings a scene loader into being.
    /// </summary>
    public LevelKind Kind => _levelIdx >= 0 && !_endlessMode
        ? SceneLoader.Instance.IsTutorialMode ? LevelKind.Tutorial : LevelKind.Campaign
        : LevelKind.Of(_levelIdx, _endlessMode, false, _serverLevelMode) ?? LevelKind.Campaign;

    /// <summary>The side mode being played, null outside one.</summary>
    public LevelKind? SideKind => LevelKind.SideOf(_levelIdx);

    public List<string> ActiveLevels => SceneLoader.Instance.IsTutorialMode ? tutorialLevels : levels;

    private PlayWorld.Penvale? Pen => drawer.IsAlive ? drawer : drawer = SceneObject.FindObjectOfType<PlayWorld.Penvale>();

    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.Level)) return;
        cam = Camera.Main;
        _levelIdx = 0;
        nextLevelUI = Make(nextLevelPrefab);
        completeUI = Make(completePrefab);
        customNextLevelUI = Make(customNextLevelUIPrefab);
        levelReviewUI = Make(levelReviewPrefab);
        failPanelUI = Make(failPanelPrefab);
        HideAllTutorialToolButtons();
    }

    private static SceneObject? Make(TemplateBuilder? t) => t is null ? null : ResourceStore.Instantiate(t);

    protected override void OnStart()
    {
        var button = completeUI?.GetComponentInChildren<Penvale.Engine.UI.Button>(includeInactive: true);
        button?.OnClick.AddListener(() => SceneLoader.Instance.ReturnToMainMenu());
        foreach (var p in new[] { nextLevelUI, completeUI, customNextLevelUI, levelReviewUI, failPanelUI }) p?.SetActive(false);
        drawer = SceneObject.FindObjectOfType<PlayWorld.Penvale>();
        var store = Store;
        if (store is not null && store.GetInt(PendingEndlessKey, 0) == 1)
        {
            store.SetInt(PendingEndlessKey, 0);
            store.Save();
            StartEndlessMode();
            return;
        }
        TakeCustomLevelHandOver();
    }

    protected override void OnDestroy()
    {
        // Leaving the play scene ends the entry: an advert answer for it that comes later pays nothing.
        Ads.LevelAdOnce.EndEntry();
        Singleton.Release(this, ServiceTable.Level);
    }

    protected override void OnUpdate()
    {
        FailCheckTick();
        RefitCameraOnResize();
    }

    /// <summary>Opens the level a route asked for (the hand-over of the scene loader).</summary>
    public void Open(LevelRequest request)
    {
        switch (request.Kind)
        {
            case LevelRequestKind.Indexed: LoadLevel(request.Index); break;
            case LevelRequestKind.Endless: StartEndlessMode(); break;
            case LevelRequestKind.Side: LoadSideLevel(request.SideKind ?? LevelKind.Portal, request.Path, fromOutside: true); break;
            case LevelRequestKind.ByPath: OpenPath(request.Path); break;
        }
    }

    /// <summary>
    /// Opens a level file by resource path: a level of a side-mode folder as that kind; a level of the
    /// campaign or tutorial list by its index on its route; any other file as a portal-style level.
    /// </summary>
    public void OpenPath(string path)
    {
        path = LevelLoader.ResolveLevelPath(path);
        if (LevelKind.SideOfPath(path) is { } side) { LoadSideLevel(side, path, true); return; }
        var loader = SceneLoader.Instance;
        int i = levels.IndexOf(path);
        if (i >= 0) { loader.SetCampaignMode(); LoadLevel(i); return; }
        int t = tutorialLevels.IndexOf(path);
        if (t >= 0) { loader.currentMode = SceneLoader.RouteMode.Tutorial; LoadLevel(t); return; }
        LoadSideLevel(LevelKind.Portal, path, true);
    }

    /// <summary>The current level's hint strokes in world space, in file order; empty without a level or hint.</summary>
    public List<Vector2[]> HintStrokes() => currentLevel is null ? new List<Vector2[]>() : LevelHint.Strokes(currentLevel);

    private float Now => Time.Now;
}
