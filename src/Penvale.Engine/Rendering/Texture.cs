namespace Penvale.Engine;

/// <summary>Fills a texture's pixels (RGBA, rows from the top, all clear on entry).</summary>
public delegate void PixelPainter(Span<byte> rgba);

/// <summary>
/// Pixels in memory (RGBA, 8 bits each, rows from the top). Art made in code is a texture;
/// a backend uploads it on first draw and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private readonly PixelPainter? painter;

    public Texture(int width, int height, byte[]? rgba = null)
    {
        Width = width;
        Height = height;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    /// <summary>
    /// A texture whose pixels are painted on demand: a backend paints them into a scratch buffer for the upload
    /// and lets it go, so large art made once (a menu's paper tile is megabytes) is not held beside its GPU copy.
    /// Asking for <see cref="Pixels"/> paints them again and keeps them from then on.
    /// </summary>
    public Texture(int width, int height, PixelPainter paint)
    {
        Width = width;
        Height = height;
        painter = paint;
    }

    /// <summary>A texture painted on demand (see above) from the colour of each pixel (x right, y down from the top).</summary>
    public static Texture Painted(int width, int height, Func<int, int, Color> colourAt) => new(width, height, px =>
    {
        for (int y = 0, i = 0; y < height; y++)
            for (int x = 0; x < width; x++, i += 4)
            {
                var c = colourAt(x, y);
                px[i] = To8(c.R); px[i + 1] = To8(c.G); px[i + 2] = To8(c.B); px[i + 3] = To8(c.A);
            }
    });

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => pixels ??= PaintPixels();
    /// <summary>False while a painted texture's pixels live only in its painter (and the backend's copy).</summary>
    public bool HoldsPixels => pixels is not null;
    /// <summary>
    /// Multiplies the picture where it is drawn: art in one colour (an ink doodle) is painted white and tinted,
    /// so its grey pixels take half the room on the GPU.
    /// </summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Bilinear filtering when drawn scaled (off gives crisp pixel art).</summary>
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }
    /// <summary>Backend's handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;
    /// <summary>Set when this texture is the face of a render target (drawn from the GPU copy, never uploaded).</summary>
    public RenderTarget? RenderTarget { get; internal set; }

    public void MarkChanged() => Version++;

    /// <summary>Writes the pixels into a buffer of Width * Height * 4 bytes that is all clear.</summary>
    public void CopyPixelsTo(Span<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        if (pixels is not null) pixels.CopyTo(rgba);
        else painter!(rgba);
    }

    private byte[] PaintPixels()
    {
        var px = new byte[Width * Height * 4];
        painter!(px);
        return px;
    }

    public void SetPixel(int x, int y, Color c)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        px[i] = To8(c.R); px[i + 1] = To8(c.G); px[i + 2] = To8(c.B); px[i + 3] = To8(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        return new(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
