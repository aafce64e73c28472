using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// The drawing surface a backend provides. World drawing happens between BeginWorld and EndWorld with
/// y up in world units; screen drawing uses pixels with y down from the top-left.
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);

    /// <summary>Starts world drawing through an orthographic view (centre, half height in units, rotation).</summary>
    void BeginWorld(Vector2 center, float halfHeight);
    void EndWorld();

    void DrawLine(Vector2 a, Vector2 b, float width, Color color);
    /// <summary>Connected segments with joins; round caps and joins when asked.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool round);
    /// <summary>
    /// The same, for a polyline whose triangles the caller keeps in <paramref name="mesh"/>: a backend
    /// tessellates again only when <paramref name="version"/> (the caller's count of changes) or the view's
    /// scale changed. Renderers without a cache draw the points.
    /// </summary>
    void DrawPolyline(PolylineMesh mesh, int version, ReadOnlySpan<Vector2> points, float width, Color color, bool round) =>
        DrawPolyline(points, width, color, round);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawCircleLines(Vector2 center, float radius, float thickness, Color color);
    void DrawRect(Rect rect, Color color);
    void DrawRectLines(Rect rect, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>Draws a texture region into a destination quad given by its four corners (bl, br, tr, tl).</summary>
    void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint);

    /// <summary>Clips screen drawing to a rectangle (nested clips intersect).</summary>
    void PushClip(Rect screenRect);
    void PopClip();
    void SetBlend(BlendStyle blend);

    /// <summary>Text in screen space; position is the top-left of the first line.</summary>
    void DrawText(Font? font, string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(Font? font, string text, float size);
}
