using Penvale.Engine.RaylibBackend;
using Penvale.Tests.Shared;
using Raylib_cs;

namespace Penvale.Engine.Tests.Rendering;

/// <summary>
/// A text atlas filled a text at a time sends only the rows new glyphs land in; what the window holds must be
/// what one upload of the same glyphs would hold (a band placed wrong or cut short leaves glyphs blank or
/// overwrites older ones).
/// </summary>
public sealed class TextAtlasWindowTests
{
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "atlas");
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
        finally
        {
            RaylibText.UnloadAll();
            Raylib.CloseWindow();
        }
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
