using Penvale.Engine;
using Penvale.Game;
using ServerIntegration;
using Services;

namespace Penvale.Game.Tests.ServerIntegration;

/// <summary>
/// The game booted headless on a data folder of its own, its game-server address pointed at a stub
/// server on loopback; <see cref="Await"/> runs frames until an operation's task has ended.
/// </summary>
public sealed class OnlineHost : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "penvale-online-" + Guid.NewGuid().ToString("N"));
    public readonly Log.Capture Logs = new();
    private readonly bool ownsDir = true;
    public readonly StubGameServer Server;

    /// <summary>A game pointed at the stub server, or (with <paramref name="serverHost"/>) at a server already running.</summary>
    public OnlineHost(string? serverHost = null, string? dataDir = null)
    {
        if (dataDir is not null) { DataDir = dataDir; ownsDir = false; }
        Server = serverHost is null ? new StubGameServer() : StubGameServer.None;
        Host = new HeadlessHost(new EngineOptions { DataFolder = DataDir });
        GameSetup.Register(Host.Engine);
        Host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        Host.RunFrames(3);
        Assert.True(ServerConfig.Use(serverHost ?? Server.Host));
    }

    public HeadlessHost Host { get; }
    public LevelDownloadManager Downloads => LevelDownloadManager.Instance!;
    public LevelUploadManager Uploads => LevelUploadManager.Instance!;

    public string PlayerId
    {
        get => SaveManager.Instance.LoadString(PlayerIdentity.SaveKey);
        set => SaveManager.Instance.SaveString(PlayerIdentity.SaveKey, value);
    }

    /// <summary>Runs frames (and lets real time pass) until the task has ended; at most 20 s.</summary>
    public void Await(Task task, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the operation did not end in time");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the condition holds; at most 20 s of real time.</summary>
    public bool Until(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until)
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        Logs.Dispose();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch { }
    }
}
