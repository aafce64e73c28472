using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Services;

namespace Penvale.Game.Tests.Session;

/// <summary>The game booted in a window test's window as the program boots it, up to its main menu.</summary>
internal static class WindowBoot
{
    /// <summary>
    /// A new engine on <paramref name="host"/>'s window and input with its data in <paramref name="dataDir"/>, the
    /// boot scene loaded and three frames run; the network clock only ever probes a closed loopback port.
    /// </summary>
    public static Engine.Engine Start(DesktopHost host, string dataDir, int width, int height)
    {
        var engine = new Engine.Engine(new EngineOptions { DataFolder = dataDir, Input = host.Input, ScreenWidth = width, ScreenHeight = height });
        try
        {
            host.Attach(engine);
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.BootSceneName);
            ServerTimeManager.Instance!._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
            engine.Run(3);
            return engine;
        }
        catch
        {
            engine.Shutdown();
            throw;
        }
    }
}
