using Ads;
using Analytics;
using Economy;
using Menus;
using Penvale.Engine;
using Personalization;
using ServerIntegration;
using Platform;
using Services;
using Session;
using TessorGames.Storage;
using Tools;

namespace Scenes;

/// <summary>
/// Every service's lifetime, in one place. A service reads its <c>Instance</c> through
/// <see cref="Singleton.Get{T}"/> (or <see cref="Singleton.GetOrCreate{T}"/>), takes it in its creation step
/// through <see cref="Singleton.Take{T}"/> and gives it up in its destroy step through
/// <see cref="Singleton.Release{T}"/>, each with its row here. The slots live on the running engine.
/// </summary>
public static class ServiceTable
{
    // The store: made by its load-time hook before the first scene, else the first one a scene brought.
    public static readonly ServiceRule<KeyValueDataManagerBase> KeyValueStore = new(ServiceLifetime.KeepFirst, ServiceReach.FoundInScene);

    // Placed by the boot scene (BootServices), in its order; kept across loads.
    public static readonly ServiceRule<LocalizationManager> Localization = new(ServiceLifetime.KeepFirst);
    public static readonly ServiceRule<ServerTimeManager> ServerTime = new(ServiceLifetime.KeepFirst);
    public static readonly ServiceRule<PopupManager> Popups = new(ServiceLifetime.KeepFirst);
    public static readonly ServiceRule<CoinManager> Coins = new(ServiceLifetime.KeepFirst);
    public static readonly ServiceRule<StaminaManager> Stamina = new(ServiceLifetime.KeepFirst);
    public static readonly ServiceRule<SignInManager> SignIn = new(ServiceLifetime.KeepFirst);
    // The purchase dialog lives with the object the boot builds for it; only the first answers.
    public static readonly ServiceRule<ConfirmPurchaseDialog> PurchaseDialog = new(ServiceLifetime.KeepFirst, keptAcrossLoads: false);
    // A newer panel, flight layer or HUD replaces the older one.
    public static readonly ServiceRule<StaminaPanel> StaminaPanel = new(ServiceLifetime.ReplaceOlder);
    public static readonly ServiceRule<CoinFlySystem> CoinFlights = new(ServiceLifetime.ReplaceOlder);
    public static readonly ServiceRule<GlobalHUD> Hud = new(ServiceLifetime.ReplaceOlder);
    public static readonly ServiceRule<BombAdPanel> BombAdPanel = new(ServiceLifetime.ReplaceOlder);
    public static readonly ServiceRule<AnalyticsSession> AnalyticsSession = new(ServiceLifetime.KeepFirst);
    // The game-server clients: placed by the boot, found in the scene by the callers that need them.
    public static readonly ServiceRule<LevelDownloadManager> LevelDownloads = new(ServiceLifetime.KeepFirst, ServiceReach.FoundInScene);
    public static readonly ServiceRule<LevelUploadManager> LevelUploads = new(ServiceLifetime.KeepFirst, ServiceReach.FoundInScene);
    // The level editor's screen lives with its scene; a newer one answers.
    public static readonly ServiceRule<CustomLevel.CustomLevelEditorUI> EditorScreen = new(ServiceLifetime.ReplaceOlder, keptAcrossLoads: false);

    // Created on first use by their getter (a placed copy keeps the first); the UI manager lives with its scene.
    public static readonly ServiceRule<SaveManager> Save = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse);
    public static readonly ServiceRule<SceneLoader> SceneLoader = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse);
    public static readonly ServiceRule<AudioManager> Audio = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse);
    public static readonly ServiceRule<AnalyticsManager> AnalyticsService = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse);
    public static readonly ServiceRule<ServerLogin> ServerLogin = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse);
    public static readonly ServiceRule<UIManager> LevelUi = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse, keptAcrossLoads: false);

    // Living with the scene that placed them.
    public static readonly ServiceRule<LevelManager> Level = new(ServiceLifetime.KeepFirst, ServiceReach.FoundInScene, keptAcrossLoads: false);
    public static readonly ServiceRule<StaminaGuard> StaminaGuard = new(ServiceLifetime.KeepFirst, keptAcrossLoads: false);
    public static readonly ServiceRule<ToolSessionController> ToolSession = new(ServiceLifetime.KeepFirst, keptAcrossLoads: false);
    public static readonly ServiceRule<BombLevelController> BombLevel = new(ServiceLifetime.TakeOver, keptAcrossLoads: false);
    public static readonly ServiceRule<PersonalizationManager> Personalization = new(ServiceLifetime.TakeOver, keptAcrossLoads: false);
    // Platform ad services re-create theirs: the newest takes over without destroying the older one.
    public static readonly ServiceRule<AdManager> Ads = new(ServiceLifetime.TakeOver, keptAcrossLoads: false);
}
