using Penvale.Engine;
using TessorGames.Storage;

namespace Penvale.Game.Tests;

/// <summary>A fresh headless engine on its own data folder, with the store created as at start-up.</summary>
public sealed class GameTestEngine : IDisposable
{
    public GameTestEngine(string? dataFolder = null, bool withStore = true)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "penvale-game-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        Engine = new Penvale.Engine.Engine(new EngineOptions { DataFolder = DataFolder });
        if (withStore) PlayerPrefsDataManager.Initialize();
    }

    public Penvale.Engine.Engine Engine { get; private set; }
    public string DataFolder { get; }
    private bool OwnsFolder { get; }
    public KeyValueDataManagerBase Store => KeyValueDataManagerBase.Instance!;

    /// <summary>Ends this engine and starts a new one on the same folder, as a restart of the program would.</summary>
    public void Restart(bool withStore = true)
    {
        Engine.Shutdown();
        Engine = new Penvale.Engine.Engine(new EngineOptions { DataFolder = DataFolder });
        if (withStore) PlayerPrefsDataManager.Initialize();
    }

    /// <summary>What a program started now would read from disk (once the writes already handed off are done).</summary>
    public Preferences ReadPrefsFromDisk()
    {
        Engine.Prefs.WaitForWrites();
        return new(DataFolder);
    }

    public void Frames(int n, float dt = 1f / 60f) => Engine.Run(n, dt);

    public void Dispose()
    {
        Engine.Shutdown();
        if (OwnsFolder) try { Directory.Delete(DataFolder, true); } catch { }
    }
}
