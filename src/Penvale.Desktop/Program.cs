using Penvale.Desktop;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Game;

namespace Penvale.Desktop
{
    /// <summary>Exit codes: 0 normal, 1 failure while running, 2 bad options or no display.</summary>
    public static class PenvaleProgram
    {
        public const int ExitUsage = 2;

        public static int Main(string[] args) => Run(args);

        public static int Run(string[] args)
        {
            var options = LaunchOptions.Parse(args, out var error);
            if (options is null)
            {
                Console.Error.WriteLine(error);
                Console.Error.WriteLine(LaunchOptions.Usage);
                return ExitUsage;
            }
            if (options.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }

            var problem = DesktopHost.DisplayProblem();
            if (problem is not null) { Console.Error.WriteLine(problem); return ExitUsage; }

            try
            {
                using var host = new DesktopHost(new DesktopHostOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Frames = options.Frames,
                    ScreenshotPath = options.ScreenshotPath,
                });
                var engine = new Engine.Engine(new EngineOptions
                {
                    DataFolder = options.DataDir,
                    Input = host.Input,
                    ScreenWidth = host.Width,
                    ScreenHeight = host.Height,
                });
                Log.Info($"Data folder: {engine.DataFolder}");
                GameSetup.Register(engine);
                if (options.Level is { } level)
                {
                    var path = LevelLoader.ResolveLevelPath(level);
                    if (engine.Resources.FindFile(path, ".json") is null)
                    {
                        Console.Error.WriteLine($"No level file for '{level}' ({path}.json under {engine.Resources.Root}).");
                        engine.Shutdown();
                        return ExitUsage;
                    }
                    Penvale.Game.Levels.PlayScene.OpenLevel = path;
                    engine.Scenes.LoadNow(Penvale.Game.Levels.PlayScene.Name);
                }
                else engine.Scenes.LoadNow(GameSetup.BootSceneName);
                int code = host.Run(engine);
                engine.Shutdown();
                return code;
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"Penvale stopped: {ex.Message}");
                Log.Exception(ex);
                return 1;
            }
        }
    }
}
