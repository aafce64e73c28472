using Penvale.Engine;
using Penvale.Game;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Scene;

public sealed class BootFlowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-boot-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void The_program_boots_into_the_main_menu_with_its_services_and_keeps_state_between_runs()
    {
        using (var host = Boot())
        {
            Assert.Equal("MainMenu", host.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(60, Time.TargetFrameRate);
            Assert.NotNull(KeyValueDataManagerBase.Instance);
            Assert.NotNull(PopupManager.Instance);
            Assert.NotNull(LocalizationManager.Instance);
            Assert.NotNull(ServerTimeManager.Instance);
            Assert.True(AudioManager.Instance.IsBgmPlaying);
            Assert.NotNull(SceneObject.FindByName("Background"));

            KeyValueDataManagerBase.Instance!.SetInt("COINS", 77); // left unsaved: the normal quit flushes it
            SaveManager.Instance.SaveString("PlayerID", "p");
            LocalizationManager.Instance!.SetLocaleByIndex(1);
            host.Engine.NotifyQuit();
            host.Engine.Shutdown();
        }
        using (var host = Boot())
        {
            Assert.Equal(77, KeyValueDataManagerBase.Instance!.GetInt("COINS"));
            Assert.Equal("p", SaveManager.Instance.LoadString("PlayerID"));
            Assert.Equal("en", host.Engine.Localization.CurrentLocale);
            host.Engine.Scenes.LoadNow("MainMenu"); // a second visit brings no second copies
            host.RunFrames(2);
            Assert.Single(SceneObject.FindObjectsOfType<PopupManager>());
            Assert.Single(SceneObject.FindObjectsOfType<AudioManager>());
            host.Engine.Shutdown();
        }
    }
}
