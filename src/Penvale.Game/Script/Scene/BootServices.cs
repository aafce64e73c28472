using Economy;
using Menus;
using Penvale.Engine;
using Platform;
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
        new SceneObject(nameof(SignInManager)).AddComponent<SignInManager>(s => s.rewards = SignInRewardTable.Load(Engine.Current.Resources));
        var purchaseDialog = PurchaseDialogUi.Build(purchaseOk: true);
        var staminaPanel = StaminaPanelUi.Build(purchaseDialog);
        CoinFlyUi.Build();
        GlobalHudUi.Build(purchaseDialog, staminaPanel);
        // The services of later subsystems join here, before the boot component, in the same order
        // (skins, login, ads, uploads).
        new SceneObject(nameof(InitializeEvents)).AddComponent<InitializeEvents>(i => i.openAtStart = openAtStart);
        // Until the platform login registers it, the boot installs the analytics provider itself: once the first
        // frame is on screen (it opens its log and writes the login record, which the first picture need not
        // wait for). Posted twice: the first frame's opening pump runs the outer post, its closing pump the inner.
        var main = Engine.Current.MainThread;
        main.Post(_ => main.Post(_ => PlatformAnalyticsBootstrap.Install(), null), null);
    }
}
