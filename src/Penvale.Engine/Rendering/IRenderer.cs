using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// Pixels in memory (RGBA, 8 bits each, rows from the top). Art made in code is a texture;
/// a backend uploads it on first draw and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null)
    {
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Bilinear filtering when drawn scaled (off gives crisp pixel art).</summary>
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }
    /// <summary>Backend's handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;
    /// <summary>Set when this texture is the face of a render target (drawn from the GPU copy, never uploaded).</summary>
    public RenderTarget? RenderTarget { get; internal set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = To8(c.R); Pixels[i + 1] = To8(c.G); Pixels[i + 2] = To8(c.B); Pixels[i + 3] = To8(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale for world drawing.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; set; } = "";
    public Texture Texture { get; }
    /// <summary>Pixel rectangle inside the texture (y down).</summary>
    public Rect Region { get; }
    /// <summary>0..1 within the region, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Border in pixels (left, bottom, right, top) for sliced drawing in UI.</summary>
    public Vector4 Border { get; init; }
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}

/// <summary>A font by file (TTF/OTF) under the resources; a backend loads glyphs as text needs them.</summary>
public sealed class Font
{
    public Font(string path) => Path = path;
    public string Path { get; }
    public object? BackendHandle { get; set; }
}

/// <summary>How a colour blends; materials carry a blend style by name.</summary>
public enum BlendStyle { Alpha, Additive, Multiply }

/// <summary>A colour, an optional texture and a blend style (standing for a shader).</summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Shader name as authored ("Sprites/Default", "Additive"...); selects <see cref="Blend"/>.</summary>
    public string ShaderName { get; set; } = "Sprites/Default";
    public BlendStyle Blend { get; set; } = BlendStyle.Alpha;
    public Material Clone() => (Material)MemberwiseClone();
}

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
