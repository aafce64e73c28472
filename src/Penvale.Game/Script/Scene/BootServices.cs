using Ads;
using Economy;
using Menus;
using Penvale.Engine;
using Personalization;
using Platform;
using ServerIntegration;
using Services;
using Session;

namespace Scenes;

/// <summary>
/// The long-lived services the boot scene places, in their creation order; each one's lifetime (keep the
/// first or replace the older, kept across loads) is its row in <see cref="ServiceTable"/>. The key-value
/// store exists before this list runs (its load-time hook).
/// </summary>
public static class BootServices
{
    /// <summary>
    /// Places the services with the endpoints of the running engine's data folder and environment; a level to
    /// open once the boot is done (the program's --level) goes to the boot component.
    /// </summary>
    public static void Place(LevelRequest? openAtStart = null) => Place(EndpointSettings.Load(Engine.Current.DataFolder), openAtStart);

    public static void Place(EndpointSettings endpoints, LevelRequest? openAtStart = null)
    {
        new SceneObject(nameof(LocalizationManager)).AddComponent<LocalizationManager>();
        new SceneObject(nameof(ServerTimeManager)).AddComponent<ServerTimeManager>(t => t._timeServers = endpoints.TimeProbes.ToArray());
        PopupUi.Build();
        // Placed rather than made on first use, so that its two sources and its clips come from here.
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>(a =>
        {
            a.BgmAudio = new AudioChannel("BgmAudio") { loop = true };
            a.SfxAudio = new AudioChannel("SfxAudio");
            a.bgm = GameSounds.Bgm;
            a.drawing = GameSounds.Drawing;
            a.start = GameSounds.Start;
            a.pass = GameSounds.Pass;
            a.button = GameSounds.Button;
            a.touchflag = GameSounds.TouchFlag;
        });
        // Economy: the wallet, stamina and sign-in, then the purchase dialog and the stamina panel, the coin
        // flights and the HUD.
        new SceneObject(nameof(CoinManager)).AddComponent<CoinManager>();
        new SceneObject(nameof(StaminaManager)).AddComponent<StaminaManager>();
        new SceneObject(nameof(SignInManager)).AddComponent<SignInManager>(s => s.rewards = BootReadAhead.SignInRewards(Engine.Current.Resources));
        var purchaseDialog = PurchaseDialogUi.Build(purchaseOk: true);
        var staminaPanel = StaminaPanelUi.Build(purchaseDialog);
        CoinFlyUi.Build();
        GlobalHudUi.Build(purchaseDialog, staminaPanel);
        // The services of later subsystems join here, before the boot component, in the same order
        // (skins, login, ads, uploads).
        new SceneObject(nameof(PersonalizationManager)).AddComponent<PersonalizationManager>();
        ServerConfig.Use(endpoints.GameServer);
        PlacePlatform(PlatformSettings.Load(Engine.Current.DataFolder));
        new SceneObject(nameof(LevelDownloadManager)).AddComponent<LevelDownloadManager>();
        new SceneObject(nameof(LevelUploadManager)).AddComponent<LevelUploadManager>();
        new SceneObject(nameof(InitializeEvents)).AddComponent<InitializeEvents>(i => i.openAtStart = openAtStart);
    }

    /// <summary>
    /// The platform login (which connects analytics), the rewarded-video service over the desktop's stand-in
    /// adverts, and the coin and bomb advert panels.
    /// </summary>
    public static void PlacePlatform(PlatformSettings settings)
    {
        var panel = LoginPanelUi.Build();
        new SceneObject(nameof(PlatformAccountLogin)).AddComponent<PlatformAccountLogin>(l =>
        {
            l.loginPanel = panel;
            l.clientId = settings.LoginClientId;
            l.clientToken = settings.LoginClientToken;
            l.showPanelAtStart = settings.LoginPanelAtStart;
            // The account endpoint stands in for the platform's: by default on the game server's login port.
            var accountService = settings.AccountService is { Length: > 0 } a ? a : ServerConfig.SERVER_HOST_WITHOUT_PORT + ":" + ServerRoutes.LoginPort;
            l.accounts = new DesktopAccountService(accountService, Engine.Current.DataFolder);
            l.gameServerLogin = new GameServerLoginBridge();
            l.compliance = new DesktopComplianceCheck(settings.CompliancePasses);
        });
        var ads = new SceneObject(nameof(PlatformAdManager));
        ads.AddComponent<PlatformAdManager>(a =>
        {
            a.sdk = new DesktopRewardVideoSdk(a, settings);
            a.mediaId = settings.AdMediaId;
            a.mediaKey = settings.AdMediaKey;
            a.platformClientId = settings.AdPlatformClientId;
            a.enableDebugLog = settings.AdDebugLog;
            a.rewardVideoAdSpaceId = settings.AdSlotId;
        });
        CoinAdPanelUi.Build();
        BombAdPanelUi.Build();
    }
}
