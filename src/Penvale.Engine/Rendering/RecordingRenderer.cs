using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// A renderer that draws nothing and records each call as a line of text (for headless tests):
/// world draws carry the tag of the drawable being drawn when <see cref="CurrentTag"/> is set.
/// </summary>
public sealed class RecordingRenderer(int width = 1280, int height = 720) : IRenderer
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public List<string> Calls { get; } = new();
    public bool InWorld { get; private set; }
    public Vector2 WorldCenter { get; private set; }
    public float WorldHalfHeight { get; private set; }
    public int ClipDepth { get; private set; }
    public BlendStyle Blend { get; private set; }

    private void Add(string s) => Calls.Add(s);

    public void Clear(Color color) => Add($"Clear {color.ToHex()}");
    public void BeginWorld(Vector2 center, float halfHeight) { InWorld = true; WorldCenter = center; WorldHalfHeight = halfHeight; Add($"BeginWorld {center.X:0.###},{center.Y:0.###} {halfHeight:0.###}"); }
    public void EndWorld() { InWorld = false; Add("EndWorld"); }
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) => Add($"Line {a.X:0.###},{a.Y:0.###} {b.X:0.###},{b.Y:0.###} w{width:0.###} {color.ToHex()}");
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool round) =>
        Add($"Polyline {points.Length} w{width:0.###} {color.ToHex()}{(round ? " round" : "")} from {points[0].X:0.###},{points[0].Y:0.###}");
    /// <summary>The kept triangles each world stroke was drawn with (what a window would draw), in call order.</summary>
    public List<Vector2[]> Strips { get; } = new();

    /// <summary>Keeps the stroke's triangles as a window would (at this surface's scale), then records the line.</summary>
    public void DrawPolyline(PolylineMesh mesh, int version, ReadOnlySpan<Vector2> points, float width, Color color, bool round)
    {
        if (InWorld && points.Length > 0)
        {
            mesh.Prepare(version, points, width, round, Height / (2f * Math.Max(1e-6f, WorldHalfHeight)));
            Strips.Add(mesh.Strip.ToArray());
        }
        DrawPolyline(points, width, color, round);
    }
    public void DrawCircle(Vector2 center, float radius, Color color) => Add($"Circle {center.X:0.###},{center.Y:0.###} r{radius:0.###} {color.ToHex()}");
    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) => Add($"CircleLines {center.X:0.###},{center.Y:0.###} r{radius:0.###}");
    public void DrawRect(Rect rect, Color color) => Add($"Rect {rect.X:0.###},{rect.Y:0.###} {rect.Width:0.###}x{rect.Height:0.###} {color.ToHex()}");
    public void DrawRectLines(Rect rect, float thickness, Color color) => Add($"RectLines {rect.X:0.###},{rect.Y:0.###} {rect.Width:0.###}x{rect.Height:0.###}");
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add("Triangle");
    public void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint) =>
        Add($"Quad {texture.Name} bl{bl.X:0.###},{bl.Y:0.###} tr{tr.X:0.###},{tr.Y:0.###} {tint.ToHex()}");
    public void PushClip(Rect screenRect) { ClipDepth++; Add("PushClip"); }
    public void PopClip() { ClipDepth--; Add("PopClip"); }
    public void SetBlend(BlendStyle blend) => Blend = blend;
    public void DrawText(Font? font, string text, Vector2 position, float size, Color color) => Add($"Text {text}");
    public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.5f, size);
}
