using System.Numerics;
using Penvale.Engine;

namespace Ui;

/// <summary>Small UI sprites of the play screen, drawn in code with soft edges: disc, ring, frame and icons.</summary>
public static class UiArt
{
    public static Sprite Disc => Cached("Art/UI/Disc", () => Make(128, (x, y) => Mathx.Clamp01(62f - Len(x, y))));
    public static Sprite Ring => Cached("Art/UI/Ring", () => Make(128, (x, y) => Mathx.Clamp01(4f - MathF.Abs(Len(x, y) - 58f))));

    /// <summary>A play triangle pointing right.</summary>
    public static Sprite PlayTriangle => Cached("Art/UI/Play", () => Make(128, (x, y) =>
    {
        // Triangle with corners (-40, 48), (-40, -48), (52, 0), softened by a pixel.
        float d1 = x + 40f;
        float d2 = Vector2.Dot(new Vector2(x - 52f, y), Vector2.Normalize(new Vector2(-48f, -92f)));
        float d3 = Vector2.Dot(new Vector2(x - 52f, y), Vector2.Normalize(new Vector2(-48f, 92f)));
        return Mathx.Clamp01(MathF.Min(d1, MathF.Min(d2, d3)) + 0.5f);
    }));

    /// <summary>A circular arrow (three quarters of a ring with a head).</summary>
    public static Sprite RestartArrow => Cached("Art/UI/Restart", () => Make(128, (x, y) =>
    {
        float a = MathF.Atan2(y, x);
        float ring = Mathx.Clamp01(7f - MathF.Abs(Len(x, y) - 40f));
        if (a > 0.25f && a < 1.6f) ring = 0;
        // Arrow head at the end of the arc (angle 0.25 rad).
        var tip = new Vector2(40f * MathF.Cos(0.25f), 40f * MathF.Sin(0.25f));
        var p = new Vector2(x, y) - tip;
        float head = (p.X > -16 && p.X < 16 && p.Y > -2 && p.Y < 20 - MathF.Abs(p.X) * 1.2f) ? 1f : 0f;
        return MathF.Max(ring, head);
    }));

    /// <summary>A rounded frame outline with a 16-pixel border for nine-slicing.</summary>
    public static Sprite Frame => Cached("Art/UI/Frame", () => RoundedSlice("Frame", d => Mathx.Clamp01(3f - MathF.Abs(d - 13f))));

    /// <summary>A filled rounded rectangle (same corners as the frame outline) for nine-slicing.</summary>
    public static Sprite RoundedFill => Cached("Art/UI/RoundedFill", () => RoundedSlice("RoundedFill", d => Mathx.Clamp01(14f - d)));

    /// <summary>A white 48-pixel nine-slice whose alpha comes from the distance outside a rounded 16 x 16 core.</summary>
    private static Sprite RoundedSlice(string name, Func<float, float> alpha)
    {
        var tex = Texture.Painted(48, 48, (x, y) =>
        {
            float dx = MathF.Max(MathF.Abs(x - 23.5f) - 8f, 0), dy = MathF.Max(MathF.Abs(y - 23.5f) - 8f, 0);
            return Color.White.WithAlpha(alpha(MathF.Sqrt(dx * dx + dy * dy)));
        });
        tex.Name = name;
        return new Sprite(tex) { Name = name, Border = new Vector4(16, 16, 16, 16) };
    }

    /// <summary>A light bulb outline: the hint icon.</summary>
    public static Sprite Bulb => Cached("Art/UI/Bulb", () => Make(128, (x, y) =>
    {
        float glass = Mathx.Clamp01(6f - MathF.Abs(MathF.Sqrt(x * x + (y - 14) * (y - 14)) - 34f));
        if (y < -6 && MathF.Abs(x) < 16) glass = 0;
        float neck = (y < -10 && y > -40 && MathF.Abs(x) < 18 && (MathF.Abs(y + 26) < 3 || MathF.Abs(y + 36) < 3 || MathF.Abs(MathF.Abs(x) - 16) < 3)) ? 1f : 0f;
        return MathF.Max(glass, neck);
    }));

    /// <summary>An arrow pointing left: the back icon.</summary>
    public static Sprite BackArrow => Cached("Art/UI/BackArrow", () => Make(128, (x, y) =>
    {
        float shaft = (x > -30 && x < 40 && MathF.Abs(y) < 6) ? 1f : 0f;
        float head = MathF.Abs(MathF.Abs(y) - (x + 40)) < 7 && x > -44 && x < -6 ? 1f : 0f;
        return MathF.Max(shaft, head);
    }));

    /// <summary>An upward chevron: the arrow of a sliding panel's handle.</summary>
    public static Sprite Chevron => Cached("Art/UI/Chevron", () => Make(64, (x, y) =>
        MathF.Abs(y - (12 - MathF.Abs(x))) < 4.5f && MathF.Abs(x) < 22 ? 1f : 0f));

    /// <summary>A downward chevron.</summary>
    public static Sprite ChevronDown => Cached("Art/UI/ChevronDown", () => Make(64, (x, y) =>
        MathF.Abs(-y - (12 - MathF.Abs(x))) < 4.5f && MathF.Abs(x) < 22 ? 1f : 0f));

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>A white square sprite whose alpha at each pixel comes from its offset to the centre (y up).</summary>
    internal static Sprite Make(int size, Func<float, float, float> alpha)
    {
        float c = (size - 1) / 2f;
        return new Sprite(Texture.Painted(size, size, (x, y) => Color.White.WithAlpha(alpha(x - c, c - y))));
    }

    /// <summary>The sprite registered under <paramref name="path"/>, made and registered on first use.</summary>
    internal static Sprite Cached(string path, Func<Sprite> make)
    {
        var store = Engine.Current.Resources;
        var s = store.Load<Sprite>(path);
        if (s is null) { s = make(); store.RegisterAsset(path, s); }
        return s;
    }
}
