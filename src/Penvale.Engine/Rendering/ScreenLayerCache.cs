namespace Penvale.Engine;

/// <summary>
/// A picture that covers the surface and changes rarely (the paper's grid): a backend that can keeps it as
/// a texture of the surface's size and redraws it only when the size or the owner's key change.
/// </summary>
public sealed class ScreenLayerCache
{
    /// <summary>The key, width and height of the kept picture.</summary>
    public long Key { get; internal set; } = long.MinValue;
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>How many times the picture was painted into the texture.</summary>
    public int Builds { get; internal set; }
    public object? BackendHandle { get; set; }

    /// <summary>Whether the kept picture is for this key and size; when not, records them as the new ones.</summary>
    public bool Refresh(long key, int width, int height)
    {
        if (key == Key && width == Width && height == Height) return false;
        Key = key; Width = width; Height = height; Builds++;
        return true;
    }
}
