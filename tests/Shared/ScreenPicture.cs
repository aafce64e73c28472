using System.Globalization;
using System.Text;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Penvale.Tests.Shared;

/// <summary>
/// A picture of the window, read back and checked against the layout that drew it: a text shows in its own
/// colour where its box is, a panel or button shows its dark frame where the layout put its sides. Read the
/// boxes before the engine shuts down; the picture is what the last frame drew.
/// </summary>
internal sealed class ScreenPicture
{
    private readonly byte[] rgba;

    public int Width { get; }
    public int Height { get; }
    public string Path { get; }

    private ScreenPicture(string path, int width, int height, byte[] rgba) => (Path, Width, Height, this.rgba) = (path, width, height, rgba);

    public static ScreenPicture Load(string path)
    {
        Assert.True(File.Exists(path), "no picture was written at " + path);
        var (w, h, px) = PngReader.Read(File.ReadAllBytes(path));
        return new ScreenPicture(path, w, h, px);
    }

    public (int r, int g, int b) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private int Luma(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return (r * 30 + g * 59 + b * 11) / 100;
    }

    /// <summary>The one visible text that says exactly <paramref name="text"/> (under <paramref name="under"/> when given).</summary>
    public static UiText VisibleText(string text, SceneObject? under = null)
    {
        var all = SceneObject.FindObjectsOfType<UiText>().Where(t => t.Owner.ActiveInHierarchy && t.Enabled).ToList();
        var found = all.Where(t => t.Text == text && (under is null || t.Owner.Transform.IsChildOf(under.Transform))).ToList();
        if (found.Count == 1) return found[0];
        var list = new StringBuilder();
        foreach (var t in all.Where(t => t.Text.Length > 0).Take(80))
            list.Append(CultureInfo.InvariantCulture, $"\n  \"{t.Text}\" at {t.Box.ScreenRect} in {PathOf(t.Owner)}");
        Assert.Fail($"{found.Count} visible texts say \"{text}\"{(under is null ? "" : " under " + PathOf(under))}; the visible texts are:{list}");
        return null!;
    }

    private static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    /// <summary>
    /// The text was drawn where its box is: pixels of its colour among pixels of another (the glyphs on
    /// their background), spread across about as wide as the text measures. A text that is hidden, covered,
    /// never drawn or showing something shorter leaves its box one colour, or too little ink.
    /// </summary>
    public void AssertTextShows(UiText text)
    {
        var frame = text.Box.GetFrame();
        var box = Inside(frame.ScreenRect);
        var c = text.Color * text.Tint;
        int tr = (int)(c.R * 255), tg = (int)(c.G * 255), tb = (int)(c.B * 255);
        int ink = 0, all = 0, left = int.MaxValue, right = -1;
        for (int y = box.y0; y < box.y1; y++)
            for (int x = box.x0; x < box.x1; x++)
            {
                var (r, g, b) = At(x, y);
                all++;
                if (Math.Abs(r - tr) + Math.Abs(g - tg) + Math.Abs(b - tb) > 60) continue;
                ink++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        int glyphs = text.Text.Count(ch => !char.IsWhiteSpace(ch));
        string where = $"\"{text.Text}\" in {frame.ScreenRect} of {Path}";
        Assert.True(ink >= 8 * glyphs && ink <= all * 0.7,
            $"{where} does not show: {ink} of {all} pixels are near its colour {tr},{tg},{tb}");
        // One glyph's ink is narrower than its advance; rich text and several lines have no single measure.
        if (glyphs < 2 || text.Text.Contains('<') || text.Text.Contains('\n')) return;
        float measured = Math.Min(TextMetrics.Width(text.Font, text.Text, text.FontSize) * frame.PixelScale, frame.ScreenRect.Width);
        Assert.True(right - left + 1 >= measured * 0.6f, $"{where} is too narrow: ink {right - left + 1} px wide, the text measures {measured:0} px");
    }

    /// <summary>The box's sides show a frame darker than the box's inside, at the middle of each of the four sides.</summary>
    public void AssertFramed(RectBox box, string what)
    {
        var r = box.ScreenRect;
        int cx = (int)r.Center.X, cy = (int)r.Center.Y;
        int left = (int)r.X, right = (int)r.XMax, top = (int)r.Y, bottom = (int)r.YMax;
        var problems = new List<string>();
        void Side(string name, Func<int, (int x, int y)> across)
        {
            // Along the line that crosses the side: the darkest pixel near the side, against the inside beyond it.
            int darkest = 255;
            for (int d = -8; d <= 8; d++) { var (x, y) = across(d); darkest = Math.Min(darkest, Luma(x, y)); }
            var (ix, iy) = across(16);
            int inside = Luma(ix, iy);
            if (darkest > 150 || inside - darkest < 70) problems.Add($"{name} side: darkest {darkest}, inside {inside}");
        }
        Side("left", d => (left + d, cy));
        Side("right", d => (right - d, cy));
        Side("top", d => (cx, top + d));
        Side("bottom", d => (cx, bottom - d));
        Assert.True(problems.Count == 0, $"{what} shows no frame at {r} of {Path}: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// A known text shows inside its panel or button, and that panel's frame shows around it: the nearest
    /// box above the text that is drawn by an image, holds the text's centre and is clearly larger than the text.
    /// </summary>
    public void AssertShowsInFrame(UiText text)
    {
        AssertTextShows(text);
        var t = text.Box.ScreenRect;
        var chain = new StringBuilder();
        for (var o = text.Owner.Parent; o is not null; o = o.Parent)
        {
            chain.Append(CultureInfo.InvariantCulture, $"\n  {o.Name} at {o.GetComponent<RectBox>()?.ScreenRect}{(o.GetComponent<UiImage>() is null ? "" : " (image)")}");
            if (o.GetComponent<UiImage>() is not { } image) continue;
            var r = image.Box.ScreenRect;
            if (!r.Contains(t.Center) || r.Width * r.Height < t.Width * t.Height * 1.3f) continue;
            AssertFramed(image.Box, $"the panel of \"{text.Text}\" ({o.Name})");
            return;
        }
        Assert.Fail($"\"{text.Text}\" at {t} is in no panel; above it:{chain}");
    }

    private (int x0, int y0, int x1, int y1) Inside(Rect r) =>
        (Math.Clamp((int)r.X, 0, Width), Math.Clamp((int)r.Y, 0, Height), Math.Clamp((int)MathF.Ceiling(r.XMax), 0, Width), Math.Clamp((int)MathF.Ceiling(r.YMax), 0, Height));
}
