using Penvale.Engine;

namespace Penvale.Game.Tests.Scene;

/// <summary>Small one-colour textures for the window tests that draw pictures and read them back.</summary>
internal static class SolidTexture
{
    public static Texture Make(Color c)
    {
        var t = new Texture(8, 8);
        Fill(t, c);
        return t;
    }

    /// <summary>Paints every pixel (opaque) and marks the texture changed, as new art does.</summary>
    public static void Fill(Texture t, Color c)
    {
        for (int o = 0; o < t.Pixels.Length; o += 4)
        {
            t.Pixels[o] = (byte)(c.R * 255); t.Pixels[o + 1] = (byte)(c.G * 255); t.Pixels[o + 2] = (byte)(c.B * 255); t.Pixels[o + 3] = 255;
        }
        t.MarkChanged();
    }
}
