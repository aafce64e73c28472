using System.Numerics;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Penvale.Tests.Shared;
using Raylib_cs;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// Font atlases in a real window: each text size gets its atlas the first time it is drawn, holding printable
/// ASCII (a display size: the digits) and the characters of the texts drawn at that size only; a new character is rasterised into the
/// atlas of the size that draws it, once, without redoing the glyphs already there; it then draws as the
/// real glyph, not a stand-in. Filled a text at a time, an atlas sends the window only the rows new glyphs land
/// in; what the window then holds must be what one upload of the same glyphs holds (a band placed wrong or cut
/// short leaves glyphs blank or overwrites older ones).
/// </summary>
public class FontAtlasWindowTests
{
    [Fact]
    public void New_characters_extend_only_the_atlas_of_the_size_that_draws_them() =>
        WindowProcess.Run(GetType(), nameof(GrowAtlases));

    private static void GrowAtlases()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Width = 640, Height = 200, Title = "Penvale font atlas test", Audio = false });
        RaylibText.FontFor(null, "准备", 23);
        int atlases = RaylibText.AtlasBuilds, glyphs = RaylibText.GlyphsRasterised;

        // Characters no other text has used: the first draw at 23 px rasterises exactly these three.
        const string fresh = "龘齉鑫";
        Assert.All(fresh, c => Assert.False(Glyphs.Contains(c), "pick characters no test shows"));
        var font23 = RaylibText.FontFor(null, fresh, 23);
        Assert.Equal(glyphs + fresh.Length, RaylibText.GlyphsRasterised);
        Assert.Equal(atlases, RaylibText.AtlasBuilds);
        Assert.All(fresh, c => Assert.True(RaylibText.HasGlyph(null, c, 23)));
        // Drawing the same text again rasterises nothing.
        RaylibText.FontFor(null, fresh, 23);
        Assert.Equal(glyphs + fresh.Length, RaylibText.GlyphsRasterised);

        // A size never drawn before gets its own atlas with this text's characters, not every character other
        // sizes have shown: a label size with printable ASCII, a display size with the digits only.
        foreach (var (size, ahead) in new[] { (31, 95), (57, 10) })
        {
            int before = RaylibText.GlyphsRasterised, builds = RaylibText.AtlasBuilds;
            RaylibText.FontFor(null, fresh, size);
            Assert.Equal(builds + 1, RaylibText.AtlasBuilds);
            Assert.Equal(ahead + fresh.Length, RaylibText.GlyphsRasterised - before);
            Assert.All(fresh, c => Assert.True(RaylibText.HasGlyph(null, c, size)));
            Assert.True(RaylibText.HasGlyph(null, '7', size));
        }
        // A display size's letters come with the first text that shows them.
        int letters = RaylibText.GlyphsRasterised;
        RaylibText.FontFor(null, "Quiz 42", 57);
        Assert.Equal(letters + 5, RaylibText.GlyphsRasterised); // Q, u, i, z and the space

        // The glyphs draw: three wide characters at 57 px leave ink about three ems wide.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.White);
        RaylibText.Draw(null, fresh, new Vector2(10, 10), 57, Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        int x0 = int.MaxValue, x1 = -1, ink = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 400; x++)
                if (Raylib.GetImageColor(shot, x, y).R < 128) { ink++; x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); }
        Raylib.ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "font-atlas.png"));
        Raylib.UnloadImage(shot);
        Assert.True(x1 - x0 is > 120 and < 185, $"ink {x0}..{x1}");
        Assert.True(ink > 1500, $"only {ink} pixels of ink");
        _ = font23;
    }

    // Texts in the order a screen might show them: each brings characters the atlas lacks, some of them on the
    // row the last text ended on, enough of them to start new rows and make the atlas grow.
    private static readonly string[] Texts =
    [
        "甲乙丙", "丁戊己庚辛", "壬癸子丑寅卯辰巳午未申酉戌亥", "春夏秋冬东南西北", "一二三四五六七八九十百千万",
        "山水风云雨雪花月日星天地人和", "金木火土", "红橙黄绿青蓝紫黑白灰", "上下左右前后里外中",
    ];

    [Theory]
    [InlineData(22)]
    [InlineData(64)]
    public void Glyphs_added_a_text_at_a_time_hold_what_one_upload_of_them_holds(int size) =>
        WindowProcess.Run(GetType(), nameof(CompareAtlases), size);

    private static void CompareAtlases(int size)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Width = 64, Height = 64, Title = "Penvale font atlas test", Audio = false });
        try
        {
            foreach (var t in Texts) RaylibText.FontFor(null, t, size);
            var stepwise = ReadBack(RaylibText.FontFor(null, Texts[0], size));
            RaylibText.UnloadAll();
            var whole = ReadBack(RaylibText.FontFor(null, string.Concat(Texts), size));
            Assert.Equal(whole.w, stepwise.w);
            Assert.Equal(whole.h, stepwise.h);
            Assert.True(whole.alpha.Any(a => a > 0), "the atlas holds no glyphs");
            int differing = 0;
            for (int i = 0; i < whole.alpha.Length; i++) if (whole.alpha[i] != stepwise.alpha[i]) differing++;
            Assert.True(differing == 0, $"{differing} of {whole.alpha.Length} atlas pixels differ from one upload of the same glyphs");
        }
        finally { RaylibText.UnloadAll(); }
    }

    // The texture's coverage (its alpha) as the window holds it.
    private static (int w, int h, byte[] alpha) ReadBack(Raylib_cs.Font font)
    {
        var img = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            var alpha = new byte[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) alpha[y * img.Width + x] = Raylib.GetImageColor(img, x, y).A;
            return (img.Width, img.Height, alpha);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
