using System.Numerics;

namespace Penvale.Engine;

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
