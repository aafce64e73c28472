using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Tools;

namespace Penvale.Desktop;

/// <summary>
/// The window's input with a scripted pointer laid over it: while a script runs, each poll takes the next
/// pointer sample from it (position and button) instead of the mouse; keys, text and wheel stay real.
/// When the script ends the real mouse takes over again.
/// </summary>
public sealed class LayeredInput : IInputSource
{
    private readonly IInputSource real;
    private IEnumerator<PointerSample>? script;
    private PointerSample current;

    public LayeredInput(IInputSource real) => this.real = real;

    public readonly record struct PointerSample(Vector2 Position, bool Held);

    /// <summary>Starts a script; its samples are read one per frame, the first at the next poll.</summary>
    public void Play(IEnumerable<PointerSample> samples) => script = samples.GetEnumerator();

    public bool Scripted => script is not null;

    public void Poll()
    {
        real.Poll();
        if (script is null) return;
        if (script.MoveNext()) current = script.Current;
        else { script.Dispose(); script = null; }
    }

    public Vector2 PointerPosition => script is null ? real.PointerPosition : current.Position;
    public bool PointerHeld => script is null ? real.PointerHeld : current.Held;
    public IReadOnlyList<Vector2> ExtraPointers => script is null ? real.ExtraPointers : Array.Empty<Vector2>();
    public float WheelDelta => real.WheelDelta;
    public bool IsKeyHeld(Key key) => real.IsKeyHeld(key);
    public string TypedText => real.TypedText;
}

/// <summary>
/// A showcase run of the open level: once it shows, its hint strokes are dragged with the pointer through
/// the pen exactly as a player would draw them (one sample a frame) — on a bomb level the hint's bomb spots
/// are tapped instead, so the bomb-level controller places them from the level's stock — then the hint's tools
/// are laid through the tool shelf (handle, the tool's button, the aiming drag, confirm), then every start
/// button on show is clicked. Positions are read when each stroke or tap begins, so they follow the camera.
/// </summary>
public static class HintPlay
{
    /// <summary>World distance between two pointer samples along a stroke.</summary>
    public const float Step = 0.15f;

    public static IEnumerable<LayeredInput.PointerSample> Script(int startAfter = 0, bool drawHint = true)
    {
        // Let the level settle: starts run, the camera is fitted and the canvases are laid out.
        for (int i = 0; i < 3; i++) yield return default;
        var session = LevelManager.Instance;
        if (drawHint)
        {
            var hint = session is { SideKind.BombPlacing: true, currentLevel: { } level } ? TapBombs(level) : DrawStrokes(session);
            foreach (var sample in hint) yield return sample;
            if (session?.currentLevel is { } root)
                foreach (var sample in PlaceTools(root)) yield return sample;
        }
        // A player presses start whenever they like: a proof run may wait first.
        for (int i = 0; i < startAfter; i++) yield return default;

        Canvas.ForceUpdateCanvases();
        var buttons = SceneObject.FindObjectsOfType<StartButton>()
            .Where(s => s.Owner.ActiveInHierarchy && s.button is not null)
            .Select(s => s.Owner.GetComponent<RectBox>()?.ScreenRect.Center)
            .OfType<Vector2>().ToList();
        foreach (var c in buttons)
        {
            yield return new(c, false);
            yield return new(c, true);
            yield return new(c, false);
        }
        Log.Info($"[HintPlay] pressed {buttons.Count} start button(s)");
    }

    private static IEnumerable<LayeredInput.PointerSample> DrawStrokes(LevelManager? session)
    {
        var strokes = session?.HintStrokes() ?? new List<Vector2[]>();
        // A hint may be a tool alone (a tutorial's rocket pad): only a hint with nothing at all is worth a warning.
        if (strokes.Count == 0 && (session?.currentLevel is not { } level || ToolHint.Placements(level).Count == 0))
            Log.Warning("[HintPlay] the level has no hint strokes to draw");
        foreach (var stroke in strokes)
        {
            if (stroke.Length < 2) continue;
            var cam = Camera.Main;
            if (cam is null) yield break;
            var samples = Resample(stroke, Step);
            var at = cam.WorldToScreen(samples[0]);
            yield return new(at, true);
            for (int i = 1; i < samples.Count; i++) yield return new(at = cam.WorldToScreen(samples[i]), true);
            // Rest on the last point so the pen's smoothing reaches the end of the stroke.
            for (int i = 0; i < 4; i++) yield return new(at, true);
            yield return new(at, false);
            yield return new(at, false);
        }
        Log.Info($"[HintPlay] drew {strokes.Count} hint stroke(s)");
    }

    /// <summary>Taps each bomb spot of the hint as a player places a bomb: press, hold a frame, release.</summary>
    private static IEnumerable<LayeredInput.PointerSample> TapBombs(SceneObject level)
    {
        var spots = BombHint.Spots(level);
        if (spots.Count == 0) Log.Warning("[HintPlay] the bomb level has no hint bombs to place");
        foreach (var spot in spots)
        {
            var cam = Camera.Main;
            if (cam is null) yield break;
            var at = cam.WorldToScreen(spot);
            yield return new(at, false);
            yield return new(at, true);
            yield return new(at, true);
            yield return new(at, false);
        }
        Log.Info($"[HintPlay] placed {spots.Count} hint bomb(s)");
    }

    /// <summary>
    /// Lays each tool of the hint as a player does: brings the shelf up by its handle when it is slid away, presses
    /// the tool's button, drags from the hint's spot to its aim and confirms.
    /// </summary>
    private static IEnumerable<LayeredInput.PointerSample> PlaceTools(SceneObject level)
    {
        var placements = ToolHint.Placements(level);
        foreach (var p in placements)
        {
            if (SceneObject.FindObjectOfType<ToolShelfSlider>() is { IsHidden: true, handleButton: { } handle })
            {
                foreach (var s in Tap(handle)) yield return s;
                for (int i = 0; i < 30; i++) yield return default;
            }
            var button = SceneObject.FindObjectsOfType<Button>()
                .FirstOrDefault(b => b.Owner.Name == p.Tool + "Button" && b.Owner.Parent?.Name == "Buttons");
            if (button is null) { Log.Warning($"[HintPlay] no shelf button for the hint's {p.Tool}"); yield break; }
            foreach (var s in Tap(button)) yield return s;
            var cam = Camera.Main;
            if (cam is null) yield break;
            var samples = Resample(new[] { p.From, p.To }, Step);
            var at = cam.WorldToScreen(samples[0]);
            yield return new(at, true);
            for (int i = 1; i < samples.Count; i++) yield return new(at = cam.WorldToScreen(samples[i]), true);
            yield return new(at, false);
            yield return new(at, false);
            if (ToolSessionController.Instance?.confirmBar?.confirmBtn is { } confirm)
                foreach (var s in Tap(confirm)) yield return s;
            yield return default;
        }
        if (placements.Count > 0) Log.Info($"[HintPlay] laid {placements.Count} hint tool(s)");
    }

    /// <summary>Presses and releases a button where it is on screen when the tap begins.</summary>
    private static IEnumerable<LayeredInput.PointerSample> Tap(Button b)
    {
        Canvas.ForceUpdateCanvases();
        var c = b.Owner.GetComponent<RectBox>()?.ScreenRect.Center ?? Vector2.Zero;
        yield return new(c, false);
        yield return new(c, true);
        yield return new(c, false);
        yield return new(c, false);
    }

    /// <summary>Points along a polyline no more than <paramref name="step"/> apart, keeping every corner.</summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> pts, float step)
    {
        var list = new List<Vector2> { pts[0] };
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) list.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return list;
    }
}
