using Levels;
using Penvale.Desktop;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Game;
using Services;
using Session;

namespace Penvale.Desktop
{
    /// <summary>
    /// Exit codes: 0 normal, 1 failure while running, 2 bad options or no display, 3 level failed or not
    /// completed (--exit-on-complete), 4 another copy of the game is using the data folder.
    /// </summary>
    public static class PenvaleProgram
    {
        public const int ExitUsage = 2;
        public const int ExitFolderInUse = 4;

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

            // Held for the whole run: a second game on the folder would write its own snapshot over this one's.
            string folder = DataFolder.Resolve(options.DataDir);
            using var folderLock = DataFolderLock.TryAcquire(folder, out var holder, out var lockProblem);
            if (folderLock is null && holder is not null)
            {
                string who = holder.Length > 0 ? $" (process {holder})" : "";
                Console.Error.WriteLine($"Penvale is already running with the data folder {folder}{who}. This copy exits without touching it.");
                try { FolderInUseWindow.Show(options, folder); }
                catch (Exception ex) { Console.Error.WriteLine($"The notice window could not be shown: {ex.Message}"); }
                return ExitFolderInUse;
            }
            if (lockProblem is not null) Log.Warning($"The data folder {folder} could not be locked ({lockProblem}); another copy of the game would not be stopped.");

            bool completed = false, failed = false, openFailed = false;
            // The window opens on a worker meanwhile the boot is built here (it needs no window until its first
            // frame), and the boot's data tables are read on another.
            string resources = ResourceStore.DefaultRoot;
            Func<DesktopHost>? openWindow = null;
            DesktopHost? host = null;
            try
            {
                openWindow = DesktopHost.OpenAside(new DesktopHostOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Frames = options.Frames,
                    ScreenshotPath = options.ScreenshotPath,
                });
                Scenes.BootReadAhead.Start(resources);
                // The window's input and size join with the window (DesktopHost.Attach).
                var engine = new Engine.Engine(new EngineOptions
                {
                    DataFolder = folder,
                    ResourceFolder = resources,
                    ScreenWidth = options.Width,
                    ScreenHeight = options.Height,
                });
                Log.Info($"Data folder: {engine.DataFolder}");
                LayeredInput? layered = null;
                if (options.Level is { } level)
                {
                    var path = LevelLoader.ResolveLevelPath(level);
                    if (engine.Resources.FindFile(path, ".json") is null)
                    {
                        Console.Error.WriteLine($"No level file for '{level}' ({path}.json under {engine.Resources.Root}).");
                        engine.Shutdown();
                        return ExitUsage;
                    }
                    // The level opens through the normal boot: the boot scene's services, then the play scene.
                    GameSetup.Register(engine, LevelRequest.ByPath(path));
                    SceneLoader.Instance.OnLevelOpened += session =>
                    {
                        if (session.currentLevel is null)
                        {
                            Console.Error.WriteLine($"The level '{level}' could not be opened (see the log above).");
                            openFailed = true;
                            engine.Quit();
                            return;
                        }
                        Log.Info($"Level open: {session.currentLevel.Name}");
                        if (options.ExitOnComplete)
                        {
                            session.OnLevelCompleted += () => { completed = true; engine.Quit(); };
                            // A scripted run has nobody to press restart on the fail panel: it would wait forever.
                            session.OnLevelFailed += () => { if (!completed) { failed = true; engine.Quit(); } };
                        }
                        if (options.ShowHint) session.ShowHint();
                        layered?.Play(HintPlay.Script(options.StartAfter, !options.StartOnly));
                    };
                }
                else GameSetup.Register(engine);
                engine.Scenes.LoadNow(GameSetup.BootSceneName);
                if (options.Language is { } lang) LocalizationManager.Instance?.SetLocale(lang);
                Log.Info($"Game language: {engine.Localization.CurrentLocale}");
                try { host = openWindow(); }
                catch { engine.Shutdown(); throw; }
                if (options.PlayHint && options.Level is not null)
                {
                    layered = new LayeredInput(host.Input);
                    host.EngineInput = layered;
                }
                host.Attach(engine);
                GameSetup.RunUnshownBootFrames(engine);
                int code = host.Run(engine);
                engine.Shutdown();
                if (openFailed) return ExitUsage;
                if (code == 0 && options.ExitOnComplete && failed)
                {
                    Console.Error.WriteLine("The level failed.");
                    return LaunchOptions.NotCompletedExitCode;
                }
                if (code == 0 && options.ExitOnComplete && !completed)
                {
                    Console.Error.WriteLine("The level was not completed before the run ended.");
                    return LaunchOptions.NotCompletedExitCode;
                }
                return code;
            }
            catch (DisplayUnavailableException ex)
            {
                // The display was named but does not open: the same answer as no display at all.
                Console.Error.WriteLine(ex.Message);
                return ExitUsage;
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"Penvale stopped: {ex.Message}");
                Log.Exception(ex);
                return 1;
            }
            finally
            {
                // A window still opening (the run ended before it was needed) is waited for and closed too.
                if (host is null && openWindow is not null)
                    try { host = openWindow(); } catch (Exception) { }
                host?.Dispose();
            }
        }
    }
}
