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
        new SceneObject("InitializeEvents").AddComponent<InitializeEvents>(i => i.openAtStart = openAtStart);
    }
}
