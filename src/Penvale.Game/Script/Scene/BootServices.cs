using Penvale.Engine;

/// <summary>
/// The long-lived services the boot scene places, in their creation order. Each keeps the first copy and
/// survives every later scene load; the key-value store exists before this list runs (its load-time hook).
/// </summary>
public static class BootServices
{
    /// <summary>Places the services with the endpoints of the running engine's data folder and environment.</summary>
    public static void Place() => Place(EndpointSettings.Load(Engine.Current.DataFolder));

    public static void Place(EndpointSettings endpoints)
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
        // The services of later subsystems join here, before the boot component, in the same order
        // (coins, stamina, sign-in, the stamina panel, coin flights, the HUD, skins, login, ads, uploads).
        new SceneObject(nameof(InitializeEvents)).AddComponent<InitializeEvents>();
        // Until the platform login registers it, the boot installs the analytics provider itself.
        Penvale.Platform.PlatformAnalyticsBootstrap.Install();
    }
}
