using Penvale.Engine;
using TessorGames.Storage;

/// <summary>The mode hub: the campaign at the last unlocked level not yet cleared, the tutorial, endless play, the three side modes and the player's own levels.</summary>
public static class ModeSelectScene
{
    public const string Name = SceneLoader.ModeSelectScene;

    public static void Build(Scene scene)
    {
        var canvas = MenuSceneUi.Screen("ModeSelect", "模式选择");
        var loader = SceneLoader.Instance;
        MenuSceneUi.Column(canvas,
            ("主线关卡", () => loader.EnterCampaignLevelDirect(loader.GetLastUnlockedNotClearedCampaignLevel())),
            ("选择关卡", () => loader.LoadLevelSelect()),
            ("教程", () => loader.EnterTutorial()),
            ("无尽模式", EnterEndless),
            ("传送门", () => EnterFirst(LevelKinds.Portal)),
            ("炸弹关卡", () => EnterFirst(LevelKinds.Bomb)),
            ("眼花缭乱", () => EnterFirst(LevelKinds.Dazzle)),
            ("自制关卡", () => loader.LoadCustomLevelSelect()));
        MenuSceneUi.Back(canvas, () => loader.ReturnToMainMenu());
    }

    /// <summary>Endless play opens once the last campaign level has been cleared; it costs one stamina.</summary>
    private static void EnterEndless()
    {
        if ((KeyValueDataManagerBase.Instance?.GetInt(LevelManager.EndlessUnlockedKey, 0) ?? 0) != 1)
        {
            PopupManager.Instance?.ShowToast(SessionTexts.Get("通关所有主线关卡后解锁无尽模式"), 2f);
            return;
        }
        if (!SessionEconomy.TryChargeStamina(1)) { SessionEconomy.OpenStaminaPanel(); return; }
        SessionEconomy.MarkTicket();
        SceneLoader.Instance.LoadPlayScene(LevelRequest.Endless());
    }

    private static void EnterFirst(int kind)
    {
        var first = LevelManager.GetSortedLevels(kind).FirstOrDefault();
        if (first is null) { PopupManager.Instance?.ShowToast(SessionTexts.Get("暂无关卡"), 2f); return; }
        SceneLoader.Instance.EnterSideLevel(kind, LevelManager.TemplateNameOf(first));
    }
}
