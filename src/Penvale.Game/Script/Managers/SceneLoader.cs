using System.Collections;
using Penvale.Engine;
using PlayWorld;
using Scenes;
using TessorGames.Storage;

namespace Session;

/// <summary>
/// The game's one router between scenes. It knows the scene names, remembers whether the player is on the
/// campaign or the tutorial route, charges stamina before the entries that ask for it, loads the play scene
/// and hands it the level to open. Every route sets the time scale back to 1, and so does every scene load,
/// whoever started it, so a pause never leaks into the next scene. It also keeps the campaign's progress
/// (SceneLoader.Progress.cs).
/// </summary>
public sealed partial class SceneLoader : Component
{
    public enum RouteMode { Campaign = 0, Tutorial = 1 }

    public const string MainMenuScene = "MainMenu";
    public const string ModeSelectScene = "ModeSelect";
    public const string LevelSelectScene = "LevelSelect";
    public const string TutorialSelectScene = "TutorialSelect";
    public const string PlaySceneName = "PlayScene";
    public const string CustomLevelSelectScene = "CustomLevelSelect";
    public const string CustomLevelScene = "CustomLevel";

    public const string HasClickedStartKey = "HasClickedStartGame";
    public const string LevelSelectModeKey = "LevelSelectMode";


    public RouteMode currentMode = RouteMode.Campaign;
    public SceneObject? loginCanvas;
    public bool disableLogin = true;
    private SceneManager? subscribedScenes;
    /// <summary>The play-scene entries asked for in this run, in order ("Level 3", "Transport", "Dazzle", "Bomb").</summary>
    public readonly List<string> loadRequests = new();

    /// <summary>Raised when a level has been handed to the play scene and the scene has settled (twice, one frame apart).</summary>
    public event Action? OnLevelReady;

    /// <summary>Raised when the play scene is up and its level session has been handed the level to open.</summary>
    public event Action<LevelManager>? OnLevelOpened;

    /// <summary>The router; created on first use and kept for the whole run.</summary>
    public static SceneLoader Instance => Singleton.GetOrCreate(ServiceTable.SceneLoader);

    public bool IsTutorialMode => currentMode == RouteMode.Tutorial;

    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.SceneLoader)) return;
        LoadProgress();
        if (disableLogin && loginCanvas is not null) loginCanvas.SetActive(false);
        subscribedScenes = Engine.Current.Scenes;
        subscribedScenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (subscribedScenes is not null) subscribedScenes.SceneLoaded -= OnSceneLoaded;
        subscribedScenes = null;
        Singleton.Release(this, ServiceTable.SceneLoader);
    }

    private void OnSceneLoaded(Scene scene)
    {
        Log.Info("[SceneLoader] 场景已加载: " + scene.Name);
        ResetTimeScale();
        if (scene.Name == PlaySceneName) StartRoutine(RefreshLevelCountAfterPlayScene());
        else if (scene.Name == LevelSelectScene) StartRoutine(RefreshLevelCountAfterLevelSelect());
    }

    private static void ResetTimeScale()
    {
        if (Time.TimeScale != 1f) Time.TimeScale = 1f;
    }

    public void SetCampaignMode() => currentMode = RouteMode.Campaign;

    // ---- plain routes -----------------------------------------------------------------

    private static void LoadScene(string name)
    {
        ResetTimeScale();
        Engine.Current.Scenes.LoadAsync(name);
    }

    public void EnterCampaign() { currentMode = RouteMode.Campaign; LoadScene(LevelSelectScene); }
    public void LoadLevelSelect() { currentMode = RouteMode.Campaign; LoadScene(LevelSelectScene); }

    public void BackToLevelSelect()
    {
        currentMode = RouteMode.Campaign;
        ResetTimeScale();
        SaveUnlockedLevel();
        int count = GetLevelsSizeFromLevelManager();
        if (count > 0 && count != levelsSize)
        {
            Log.Info($"[SceneLoader] 返回 LevelSelect 前更新关卡数量: {levelsSize} -> {count}");
            ResizeLists(count);
            LoadUnlockedLevel();
        }
        LoadScene(LevelSelectScene);
    }

    public void EnterTutorial() { currentMode = RouteMode.Tutorial; LoadScene(TutorialSelectScene); }
    public void LoadModeSelect() => LoadScene(ModeSelectScene);
    public void LoadCustomLevelSelect() => LoadScene(CustomLevelSelectScene);
    public void ReturnToMainMenu() { currentMode = RouteMode.Campaign; LoadScene(MainMenuScene); }

    /// <summary>
    /// The main menu's start: the very first press enters the first campaign level through the stamina gate like
    /// any entry, later ones open the mode hub. A refused first press stays a first press.
    /// </summary>
    public void OnStartGameClicked()
    {
        var store = Store;
        if (store is not null && store.HasKey(HasClickedStartKey)) { LoadModeSelect(); return; }
        currentMode = RouteMode.Campaign;
        StaminaGate(1, () =>
        {
            store?.SetInt(HasClickedStartKey, 1);
            store?.Save();
            LoadGameLevel(0);
        });
    }

    /// <summary>A campaign entry that costs one stamina.</summary>
    public void EnterCampaignLevelDirect(int levelIndex)
    {
        currentMode = RouteMode.Campaign;
        int idx = Math.Clamp(levelIndex, 0, Math.Max(0, levelsSize - 1));
        StaminaGate(1, () => LoadGameLevel(idx));
    }

    /// <summary>A tutorial entry: free when the tutorial level has a record, else one stamina.</summary>
    public void StartTutorialLevel(int levelIndex)
    {
        currentMode = RouteMode.Tutorial;
        if (!float.IsNaN(GetTutorialRecord(levelIndex))) { LoadGameLevel(levelIndex); return; }
        StaminaGate(1, () => LoadGameLevel(levelIndex));
    }

    /// <summary>Charges stamina for an entry, marks the ticket and runs the entry; when short, opens the stamina panel.</summary>
    private static void StaminaGate(int cost, Action onSuccess)
    {
        if (SessionEconomy.TryChargeStamina(Math.Max(cost, 1)))
        {
            SessionEconomy.MarkTicket();
            onSuccess();
            return;
        }
        if (!SessionEconomy.OpenStaminaPanel()) Log.Warning("[SceneLoader] 体力不足，但未找到 StaminaPanel 实例");
    }

    // ---- the play scene -----------------------------------------------------------------

    /// <summary>Loads "PlayScene" and, once it is up, opens campaign or tutorial level <paramref name="levelIndex"/>.</summary>
    public void LoadGameLevel(int levelIndex)
    {
        loadRequests.Add("Level " + levelIndex);
        LoadPlayScene(LevelRequest.Indexed(levelIndex));
    }

    /// <summary>Loads "PlayScene" and hands it the level to open once it is up.</summary>
    public void LoadPlayScene(LevelRequest request)
    {
        ResetTimeScale();
        Engine.Current.Scenes.LoadAsync(PlaySceneName, () => HandOver(request));
    }

    private void HandOver(LevelRequest request)
    {
        var lm = LevelManager.Instance;
        if (lm is null) Log.Error("[SceneLoader] PlayScene 中缺少 LevelManager.Instance，无法加载关卡");
        else
        {
            lm.Open(request);
            OnLevelOpened?.Invoke(lm);
        }
        StartRoutine(PingLevelReady());
    }

    public void LoadGameSceneForTransport() => LoadGameSceneFor(LevelKind.Portal);
    public void LoadGameSceneForDazzle() => LoadGameSceneFor(LevelKind.Dazzle);
    public void LoadGameSceneForBomb() => LoadGameSceneFor(LevelKind.Bomb);

    /// <summary>
    /// A mode with a hand-over flag opens its level only when the flag is set and then deletes both keys; a mode
    /// without one (bombs) keeps the name, which a restart reads again.
    /// </summary>
    public void LoadGameSceneFor(LevelKind kind)
    {
        loadRequests.Add(kind.RequestTag);
        currentMode = RouteMode.Campaign;
        ResetTimeScale();
        Engine.Current.Scenes.LoadAsync(PlaySceneName, () =>
        {
            var store = Store;
            var keys = kind.Keys;
            if (keys.Pending is null) OpenSide(kind, store?.GetString(keys.PendingTemplate!, "") ?? "");
            else if (store is not null && store.GetInt(keys.Pending, 0) == 1)
            {
                var name = store.GetString(keys.PendingTemplate!, "");
                if (name.Length > 0) OpenSide(kind, name);
                store.DeleteKey(keys.Pending);
                store.DeleteKey(keys.PendingTemplate!);
                store.Save();
            }
            else Log.Error(kind.Texts!.NotPending);
            StartRoutine(PingLevelReady());
        });
    }

    /// <summary>Opens a side-mode level named in the store; the name is only ever matched against the kind's own list.</summary>
    private static void OpenSide(LevelKind kind, string name)
    {
        var path = LevelManager.FindSideTemplate(kind, name);
        var lm = LevelManager.Instance;
        if (path is null || lm is null)
        {
            Log.Error(kind.Texts!.HandOverMissing + name);
            // A paid entry that opens nothing must not leave its ticket for the next one.
            SessionEconomy.UseTicket();
            return;
        }
        lm.Open(LevelRequest.Side(kind, path));
    }

    /// <summary>Writes the hand-over of a side-mode level by template name and loads the play scene, which opens it.</summary>
    public void HandOverSide(LevelKind kind, string templateName)
    {
        var store = Store;
        if (kind.Keys.Pending is { } pending) store?.SetInt(pending, 1);
        store?.SetString(kind.Keys.PendingTemplate!, templateName);
        store?.Save();
        LoadGameSceneFor(kind);
    }

    /// <summary>
    /// A menu's entry into a side-mode level: the template is looked up first, so a missing one charges
    /// nothing; then one stamina, the pending keys and the play scene.
    /// </summary>
    public bool EnterSideLevel(int kind, string templateName) =>
        LevelKind.SideOf(kind) is { } k && EnterSideLevel(k, templateName);

    public bool EnterSideLevel(LevelKind kind, string templateName)
    {
        if (LevelManager.FindSideTemplate(kind, templateName) is null)
        {
            Log.Error($"[SceneLoader] 找不到关卡预制体: {templateName}");
            return false;
        }
        bool entered = false;
        StaminaGate(1, () =>
        {
            entered = true;
            HandOverSide(kind, templateName);
        });
        return entered;
    }

    /// <summary>
    /// After a level was handed over: two frames, then listeners (the tool bar) hear that the level is ready,
    /// twice, one frame apart. Runs on the router, so it outlives the scene that started it.
    /// </summary>
    private IEnumerator PingLevelReady()
    {
        yield return null;
        yield return null;
        OnLevelReady?.Invoke();
        yield return null;
        OnLevelReady?.Invoke();
    }

    // ---- login overlay --------------------------------------------------------------------

    public void ShowLogin()
    {
        if (disableLogin) { Log.Info("[SceneLoader] 登录已禁用"); return; }
        loginCanvas?.SetActive(true);
    }

    public void HideLogin() => loginCanvas?.SetActive(false);
}
