namespace Penvale.Engine;

/// <summary>
/// A texture a camera renders into (magnifier, level thumbnails). <see cref="Texture"/> can be drawn like
/// any texture (UI raw images); <see cref="ReadBack"/> copies the pixels to memory for PNG or Base64.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), "Render target size must be 1..8192.");
        Width = width;
        Height = height;
        Texture = new Texture(width, height) { Name = "RenderTarget", RenderTarget = this };
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The drawable face of the target; its Pixels hold the last read-back.</summary>
    public Texture Texture { get; }
    public object? BackendHandle { get; set; }
    /// <summary>Set by the renderer that owns <see cref="BackendHandle"/>.</summary>
    public IRenderTargetRenderer? Owner { get; set; }

    /// <summary>Copies the rendered pixels into <see cref="Texture"/>'s pixel buffer.</summary>
    public void ReadBack()
    {
        if (Owner is null) return;
        var px = Owner.ReadPixels(this);
        if (px.Length == Texture.Pixels.Length) Buffer.BlockCopy(px, 0, Texture.Pixels, 0, px.Length);
    }

    /// <summary>Reads the pixels back and encodes them as PNG.</summary>
    public byte[] ToPng()
    {
        ReadBack();
        return PngEncoder.Encode(Width, Height, Texture.Pixels);
    }

    public string ToBase64Png() => Convert.ToBase64String(ToPng());

    /// <summary>Fills the memory copy with one colour (used when nothing can render).</summary>
    internal void Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) Texture.SetPixel(x, y, c);
    }

    public void Dispose()
    {
        Owner?.Release(this);
        Owner = null;
        BackendHandle = null;
    }
}
