/*
 * Wraps a window's renderer and lets drawing through only while a render target is open.
 * BeginTarget and EndTarget move a depth counter, and each drawing call looks at it before passing
 * on to the window. Sizes and text measurements are passed on at all times, because layout needs
 * them even when nothing is drawn.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// A window's renderer for a game stepped headless: texts are measured with the window's fonts and cameras with
/// a target render into it, so every layout is the one the window shows, but nothing is drawn on the window
/// itself between the frames a caller draws for a picture.
/// </summary>
public sealed class QuietWindowRenderer : IRenderer, IRenderTargetRenderer
{
    private readonly IRenderer window;
    private readonly IRenderTargetRenderer targets;
    /// <summary>
    /// A depth and not a flag, so that targets may nest: after two begins and one end it stands at
    /// 1 and drawing still goes through.
    /// </summary>
    private int intoTarget;

    public QuietWindowRenderer(IRenderer window)
    {
        this.window = window;
        // The same object serves both roles. A window renderer that cannot render into targets
        // fails here with a cast error, before any frame is run.
        targets = (IRenderTargetRenderer)window;
    }

    private bool Drawing => intoTarget > 0;

    public int Width => window.Width;
    public int Height => window.Height;
    public void Clear(Color color) { if (Drawing) window.Clear(color); }
    /// <summary>
    /// World, clip and target calls come in pairs, and both halves of a pair must meet the same
    /// depth; a begin that is passed on with its end dropped would leave the window's state open.
    /// </summary>
    public void BeginWorld(Vector2 center, float halfHeight) { if (Drawing) window.BeginWorld(center, halfHeight); }
    public void EndWorld() { if (Drawing) window.EndWorld(); }
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { if (Drawing) window.DrawLine(a, b, width, color); }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool round) { if (Drawing) window.DrawPolyline(points, width, color, round); }
    public void DrawCircle(Vector2 center, float radius, Color color) { if (Drawing) window.DrawCircle(center, radius, color); }
    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) { if (Drawing) window.DrawCircleLines(center, radius, thickness, color); }
    public void DrawRect(Rect rect, Color color) { if (Drawing) window.DrawRect(rect, color); }
    public void DrawRectLines(Rect rect, float thickness, Color color) { if (Drawing) window.DrawRectLines(rect, thickness, color); }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { if (Drawing) window.DrawTriangle(a, b, c, color); }
    public void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint) { if (Drawing) window.DrawTextureQuad(texture, source, bl, br, tr, tl, tint); }
    public void PushClip(Rect screenRect) { if (Drawing) window.PushClip(screenRect); }
    public void PopClip() { if (Drawing) window.PopClip(); }
    public void SetBlend(BlendStyle blend) { if (Drawing) window.SetBlend(blend); }
    public void DrawText(Font? font, string text, Vector2 position, float size, Color color) { if (Drawing) window.DrawText(font, text, position, size, color); }
    public Vector2 MeasureText(Font? font, string text, float size) => window.MeasureText(font, text, size);

    /// <summary>
    /// The depth is raised before the target opens and lowered only after it has closed, so drawing
    /// is let through for the target's whole life.
    /// </summary>
    public void BeginTarget(RenderTarget target) { intoTarget++; targets.BeginTarget(target); }
    public void EndTarget() { targets.EndTarget(); intoTarget--; }
    /// <summary>
    /// Reading and releasing act on a target and not on the window's picture, so they work at any
    /// depth.
    /// </summary>
    public byte[] ReadPixels(RenderTarget target) => targets.ReadPixels(target);
    public void Release(RenderTarget target) => targets.Release(target);
}
