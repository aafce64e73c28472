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
