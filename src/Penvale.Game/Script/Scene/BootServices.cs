using Penvale.Engine;
using Penvale.Game.Scenes;

/// <summary>The long-lived services the boot scene places: they survive every later scene load.</summary>
public static class BootServices
{
    public static void Place(LevelRequest? openAtStart = null)
    {
        new SceneObject("LocalizationManager").AddComponent<LocalizationManager>();
        new SceneObject("ServerTimeManager").AddComponent<ServerTimeManager>();
        new SceneObject("AudioManager").AddComponent<AudioManager>(a =>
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
        PopupUi.Build();
        // Economy: the wallet, stamina and sign-in, then the purchase dialog and the stamina panel, the coin
        // flights and the HUD (the last three replace an older copy; the others keep the first).
        new SceneObject("CoinManager").AddComponent<CoinManager>();
        new SceneObject("StaminaManager").AddComponent<StaminaManager>();
        new SceneObject("SignInManager").AddComponent<SignInManager>(s => s.rewards = SignInRewardTable.Load(Engine.Current.Resources));
        var purchaseDialog = PurchaseDialogUi.Build();
        var staminaPanel = StaminaPanelUi.Build(purchaseDialog);
        CoinFlyUi.Build();
        GlobalHudUi.Build(purchaseDialog, staminaPanel);
        new SceneObject("InitializeEvents").AddComponent<InitializeEvents>(i => i.openAtStart = openAtStart);
        Penvale.Platform.PlatformAnalyticsBootstrap.Install();
    }
}
