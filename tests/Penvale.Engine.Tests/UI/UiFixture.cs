/*
 * Gives the UI tests an engine without a window and a renderer that writes down what it is told to
 * draw. The fixture feeds scripted input to its engine, and its pointer helpers run a frame after
 * each change so that the engine sees every step. The recorder does not run frames: DrawAll draws
 * the overlays of the engine that is current, so a fixture must exist first.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>A fresh engine with scripted input and one root canvas at one canvas unit per pixel (1280x720).</summary>
internal sealed class UiFixture
{
    public const int W = 1280, H = 720;
    public readonly Engine Engine;
    public readonly ScriptedInput Input = new();
    public readonly Canvas Canvas;

    public UiFixture(int sortingOrder = 0)
    {
        Engine = new Engine(new EngineOptions { Input = Input, ScreenWidth = W, ScreenHeight = H, DataFolder = Path.Combine(Path.GetTempPath(), "penvale-ui-tests") });
        Canvas = UiBuild.Canvas("Canvas", sortingOrder);
        // One frame runs before the test adds its widgets; those still need a frame of their own
        // where a test depends on updates.
        Engine.RunFrame(1 / 60f);
    }

    public SceneObject Root => Canvas.Owner;

    public void Frame(int n = 1) => Engine.Run(n);

    /// <summary>Screen point (y down) of a canvas point (y up) at scale 1.</summary>
    public static Vector2 Screen(Vector2 canvas) => new(canvas.X, H - canvas.Y);

    /// <summary>
    /// In screen pixels with y down, which is what the pointer helpers expect.
    /// </summary>
    public static Vector2 CenterOf(RectBox box) => box.ScreenRect.Center;

    /// <summary>
    /// Move, press and release each get a frame, so hover is settled before the press and the
    /// release is seen apart from it.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Input.MoveTo(screen); Frame();
        Input.Press(screen); Frame();
        Input.Release(); Frame();
    }

    public void Click(RectBox box) => Click(CenterOf(box));

    /// <summary>
    /// The press happens at the start point, so the loop begins at step 1 and ends exactly on the
    /// target: 40 pixels in 4 steps moves 10 per frame. With the default 5 steps a drag takes 8
    /// frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.MoveTo(from); Frame();
        Input.Press(from); Frame();
        for (int i = 1; i <= steps; i++) { Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps)); Frame(); }
        Input.Release(); Frame();
    }
}

/// <summary>An IRenderer that records what the UI draws.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly List<(Rect rect, Color color)> Rects = new();
    public readonly List<(string text, Vector2 pos, float size, Color color)> Texts = new();
    /// <summary>
    /// A history of pushed clips as given, not intersected; pops leave it untouched.
    /// </summary>
    public readonly List<Rect> Clips = new();
    public int Width => UiFixture.W;
    public int Height => UiFixture.H;
    public void Clear(Color color) { }
    public void BeginWorld(Vector2 center, float halfHeight) { }
    public void EndWorld() { }
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool round) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) { }
    public void DrawRect(Rect rect, Color color) => Rects.Add((rect, color));
    public void DrawRectLines(Rect rect, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public readonly List<(Rect source, Rect dest)> Quads = new();
    public void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint)
    {
        // Images go into Rects beside plain rectangles, in draw order, with the tint as colour.
        // With y down, tl is the minimum corner and br the maximum.
        Rects.Add((Rect.FromMinMax(tl, br), tint));
        Quads.Add((source, Rect.FromMinMax(tl, br)));
    }
    public void PushClip(Rect screenRect) => Clips.Add(screenRect);
    public void PopClip() { }
    public void SetBlend(BlendStyle blend) { }
    public void DrawText(Font? font, string text, Vector2 position, float size, Color color) => Texts.Add((text, position, size, color));
    /// <summary>
    /// Uses the same fixed metric as headless layout: "ab" at size 20 measures 22 x 20.
    /// </summary>
    public Vector2 MeasureText(Font? font, string text, float size) => new(TextMetrics.FallbackWidth(text, size), size);

    public void DrawAll()
    {
        foreach (var o in Engine.Current.Overlays.InDrawOrder()) o.DrawScreen(this);
    }
}
