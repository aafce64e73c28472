/*
 * Boots the game headless with a level request handed to its setup, and checks that the request
 * ends in the play scene with the services running. The order matters: the engine is set up first,
 * the language is stored before the boot scene loads, and the frames that carry the boot on to the
 * level run last.
 */
using Economy;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Game;
using Scenes;
using Services;
using Session;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Session;

/// <summary>A level opened at start-up comes through the same boot and services as a normal start.</summary>
public sealed class OpenAtStartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-open-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_level_asked_for_at_start_boots_the_services_and_shows_the_stored_language()
    {
        Layers.Reset();
        using var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
        GameSetup.Register(host.Engine, LevelRequest.ByPath("A01_Gap"));
        // Written and saved before the boot scene loads, so the "en" checked below can come from
        // the store.
        KeyValueDataManagerBase.Instance!.SetString(LocalizationManager.PrefsKeyLanguage, "en");
        KeyValueDataManagerBase.Instance.Save();
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        // A closed loopback port keeps the clock's probe off the network.
        ServerTimeManager.Instance!._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
        host.RunFrames(4);
        Assert.Equal(PlayScene.Name, host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal("TransportLevel_A01_Gap", LevelManager.Instance!.currentLevel!.Name);
        Assert.NotNull(CoinManager.Instance);
        Assert.NotNull(PopupManager.Instance);
        Assert.Equal("en", host.Engine.Localization.CurrentLocale);
        Assert.StartsWith("Attempts: ", UIManager.Instance.attempts!.Text);
        Layers.Reset();
    }
}
