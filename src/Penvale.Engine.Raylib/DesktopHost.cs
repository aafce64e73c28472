using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// The desktop host: a resizable raylib window, the frame loop, real input, sound when a device exists.
/// Minimising pauses the game (application pause), restoring resumes it, closing delivers the quit callback.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions options;
    private bool open;
    private int appliedFrameRate = -1;

    /// <summary>
    /// Null when a display is named in the environment, else why not. Opening a window without one crashes
    /// raylib. Cheap: whether the display named really opens is checked when a host is made.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set); cannot open the game window. " +
               "On a machine without a screen run it under xvfb-run.";
    }

    public DesktopHost(DesktopHostOptions options) : this(options, Connect()) { }

    private static IntPtr Connect()
    {
        if (DisplayProblem() is { } missing) throw new DisplayUnavailableException(missing);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib cannot be trusted to stop when the display fails it (see DisplayCheck): ask first.
        if (DisplayCheck.ConnectProblem(out var held) is { } problem) throw new DisplayUnavailableException(problem);
        return held;
    }

    // Opens the window on the calling thread, the display already reached (and held until the window exists).
    private DesktopHost(DesktopHostOptions options, IntPtr held)
    {
        this.options = options;
        try
        {
            if (DisplayCheck.StartProblem(ref held) is { } problem) throw new DisplayUnavailableException(problem);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }
        finally { DisplayCheck.Release(held); }
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("The game window could not be opened.");
        open = true;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Renderer = new RaylibRenderer();
        Input = new RaylibInput();
        EngineInput = Input;
        if (options.Audio) Audio = new RaylibAudio();
    }

    /// <summary>
    /// Starts opening a window on a worker thread and returns what waits for it: opening a window takes about a
    /// tenth of a second, nearly all of it inside the window library and the GL driver, and the caller can
    /// meanwhile build whatever needs no window (nothing of raylib may be called until the wait returns). The
    /// wait hands the window's GL context to the thread that waits, which from then on is the window's thread,
    /// and throws what opening threw. A display that cannot be reached is said at once, before any worker.
    /// Where the context cannot be handed over (the window library's functions unknown) the window opens here.
    /// </summary>
    public static Func<DesktopHost> OpenAside(DesktopHostOptions options)
    {
        var held = Connect();
        if (!WindowLibrary.CanMoveContext)
        {
            var here = new DesktopHost(options, held);
            return () => here;
        }
        // A thread of its own: the thread pool is not started yet, and starting it first would delay the window.
        var opening = Task.Factory.StartNew(() =>
        {
            var host = new DesktopHost(options, held);
            host.window = WindowLibrary.CurrentContext();
            WindowLibrary.MakeContextCurrent(IntPtr.Zero);
            return host;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return () =>
        {
            var host = opening.GetAwaiter().GetResult();
            WindowLibrary.MakeContextCurrent(host.window);
            return host;
        };
    }

    // The window library's window, for handing its context to another thread.
    private IntPtr window;

    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }
    /// <summary>What the engine reads input from; the window's own input unless a layer (a script) is put over it.</summary>
    public IInputSource EngineInput { get; set; }
    public RaylibAudio? Audio { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Connects an engine to this window's renderer, input, sound and size.</summary>
    public void Attach(Engine engine)
    {
        engine.SetInput(EngineInput);
        engine.Renderer = Renderer;
        if (Audio is not null) engine.Audio = Audio;
        engine.Screen.Width = Width;
        engine.Screen.Height = Height;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached. Returns the exit code.</summary>
    public int Run(Engine engine)
    {
        Attach(engine);
        bool minimised = false;
        int frame = 0;
        int exitCode = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || engine.QuitRequested) break;
            ApplyFrameRate();
            engine.Screen.Width = Width;
            engine.Screen.Height = Height;
            bool nowMin = Raylib.IsWindowMinimized();
            if (nowMin != minimised) { minimised = nowMin; engine.NotifyPause(minimised); }

            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            float dt = options.FrameTime > 0 ? options.FrameTime
                : frame == 1 ? 1f / Math.Max(1, Time.TargetFrameRate) : Raylib.GetFrameTime();
            engine.RunFrame(dt, () =>
            {
                Raylib.BeginDrawing();
                FrameRenderer.DrawFrame(engine, Renderer);
                if (last && options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath)) exitCode = 1;
                Raylib.EndDrawing();
                // Said once a scene's first frame is on screen: a script driving the window waits for this
                // line, not for the load (on a busy machine the first picture can come much later).
                var active = engine.Scenes.ActiveScene;
                if (!ReferenceEquals(active, shownScene)) { shownScene = active; Log.Info(ShowingScene + active.Name); }
            });
            engine.Audio.Update();
            if (last) break;
        }
        engine.NotifyQuit();
        return exitCode;
    }

    /// <summary>The log line's start once a scene's first frame has been drawn and shown.</summary>
    public const string ShowingScene = "[DesktopHost] Showing scene: ";

    private object? shownScene;

    private void ApplyFrameRate()
    {
        int fps = options.FrameTime > 0 ? 0 : Time.TargetFrameRate;
        if (fps == appliedFrameRate) return;
        appliedFrameRate = fps;
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    /// <summary>Saves what was drawn this frame (call before the buffers swap).</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(img, full)) { Log.Error($"Could not write the screenshot to {full}."); return false; }
            }
            finally { Raylib.UnloadImage(img); }
            Log.Info($"Screenshot saved to {full}.");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not write the screenshot to {path}: {ex.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Audio?.Dispose();
        Renderer.Dispose();
        // Font atlases are GPU textures: they go before the window's context does.
        RaylibText.UnloadAll();
        PointerEventHook.WindowClosed();
        Raylib.CloseWindow();
    }
}
