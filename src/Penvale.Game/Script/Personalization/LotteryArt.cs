/*
 * Paints the chest pixel by pixel into a texture. Both sprites come from the same routine, which
 * moves the lid and adds a glow and rays for the open one, and each is cached under its own key.
 * Later shapes overwrite earlier ones, so the order of the tests is the drawing order.
 */
using Penvale.Engine;
using Ui;

namespace Personalization;

/// <summary>The lottery chest, shut and open, drawn in ink on a wooden box with gold bands.</summary>
public static class LotteryArt
{
    public static Sprite ChestClosed => UiArt.Cached("Art/Skins/ChestClosed", () => Chest(false));
    public static Sprite ChestOpen => UiArt.Cached("Art/Skins/ChestOpen", () => Chest(true));

    private static Sprite Chest(bool open)
    {
        const int w = 420, h = 340;
        var tex = new Texture(w, h) { Name = open ? "ChestOpen" : "ChestClosed" };
        var wood = new Color(0.72f, 0.45f, 0.22f);
        var band = Palette.Gold;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // Puts x at 0 in the middle and makes y grow upwards from the bottom row.
                float x = px - w / 2f, y = h - 1 - py;
                Color? c = null;
                bool box = MathF.Abs(x) < 180 && y > 10 && y < 180;
                float lidBottom = open ? 230 : 180, lidTop = open ? 330 : 270;
                float lidX = open ? x + 10 : x;
                // An arc cut flat by lidTop. Closed, the middle could reach 120 but stops at 90,
                // while at lidX 185 the lid is only about 50 high.
                bool lid = MathF.Abs(lidX) < 186 && y >= lidBottom && y < lidTop && (y - lidBottom) < (lidTop - lidBottom) * MathF.Sqrt(MathF.Max(0, 1 - lidX * lidX / (190f * 190f))) + 30;
                if (open && MathF.Abs(x) < 170 && y >= 180 && y < 230) c = Color.Lerp(Palette.Gold, Color.White, 0.5f);
                // The remainder keeps the sign of x, so the middle band covers both sides of 0,
                // but the outer ones run only outwards, from 120 to 133.
                if (box) c = MathF.Abs(x) > 172 || y < 18 || y > 172 ? Palette.Ink : MathF.Abs(x % 120) < 14 ? band : wood;
                if (lid) c = MathF.Abs(lidX) > 178 || y < lidBottom + 8 ? Palette.Ink : MathF.Abs(lidX % 120) < 14 ? band : Color.Lerp(wood, Color.White, 0.12f);
                if (!open && MathF.Abs(x) < 22 && y > 150 && y < 205) c = MathF.Abs(x) > 16 || y < 156 || y > 199 ? Palette.Ink : band;
                // Rays fill only pixels still empty, so they stay behind the chest.
                if (open && c is null)
                {
                    // Light pouring out of the open chest.
                    float ray = MathF.Abs(MathF.Sin(MathF.Atan2(y - 180, x) * 7f));
                    if (y > 180 && y < 330 && ray > 0.75f && MathF.Abs(x) < 200) c = Palette.Gold.WithAlpha(0.35f);
                }
                if (c is { } k) tex.SetPixel(px, py, k);
            }
        tex.MarkChanged();
        return new Sprite(tex) { Name = tex.Name };
    }
}
