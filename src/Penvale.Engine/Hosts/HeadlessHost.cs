namespace Penvale.Engine;

/// <summary>
/// The engine's loop without a window or sound: fixed frame time, scripted input. Every game test runs
/// through one. Give it a renderer (a recording one, or a GPU one when a context exists) to draw frames too.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameSeconds = 1f / 60f, IRenderer? renderer = null)
    {
        options ??= new EngineOptions();
        Input = options.Input as ScriptedInput ?? new ScriptedInput();
        Engine = new Engine(new EngineOptions
        {
            DataFolder = options.DataFolder,
            ResourceFolder = options.ResourceFolder,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Input = Input,
        });
        FrameSeconds = frameSeconds;
        Renderer = renderer;
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    /// <summary>Length of every frame in real seconds.</summary>
    public float FrameSeconds { get; set; }
    /// <summary>When set, each frame is drawn through the frame renderer.</summary>
    public IRenderer? Renderer { get; set; }
    public int FramesRun { get; private set; }

    public void RunFrame()
    {
        var r = Renderer;
        Engine.Renderer = r;
        Engine.RunFrame(FrameSeconds, r is null ? null : () => FrameRenderer.DrawFrame(Engine, r));
        Engine.Audio.Update();
        FramesRun++;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Engine.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames for about this much real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until the condition holds (checked before each frame) or the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    // Pointer helpers: each action is followed by a frame so the engine sees it.
    public void Tap(float x, float y) { Input.Press(x, y); RunFrame(); Input.Release(); RunFrame(); }

    public void Drag(IEnumerable<System.Numerics.Vector2> path)
    {
        bool first = true;
        foreach (var p in path)
        {
            if (first) { Input.Press(p); first = false; } else Input.MoveTo(p);
            RunFrame();
        }
        Input.Release();
        RunFrame();
    }

    public void Dispose() => Engine.Shutdown();
}
