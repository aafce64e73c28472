#:project ../src/Penvale.Game/Penvale.Game.csproj
#:property JsonSerializerIsReflectionEnabledByDefault=true
#:property PublishAot=false
// Draws every skin of the shipped catalogue as the game makes it and writes one picture per skin: a body on
// two classic wheels in the red car paint, a wheel, a stroke sample or a background. Run by
// scripts/skins-contact-sheet.sh, which tiles the pictures into one sheet.
using Levels;
using Penvale.Engine;
using Personalization;

var resources = args[0];
var outDir = args[1];
Directory.CreateDirectory(outDir);
var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(outDir, ".data"), ResourceFolder = resources });
int n = 0;
foreach (var so in SkinCatalogue.LoadAssets(engine.Resources))
{
    const int w = 320, h = 220;
    var canvas = new byte[w * h * 4];
    var paper = Ui.Palette.Paper;
    for (int i = 0; i < w * h; i++) { canvas[i * 4] = (byte)(paper.R * 255); canvas[i * 4 + 1] = (byte)(paper.G * 255); canvas[i * 4 + 2] = (byte)(paper.B * 255); canvas[i * 4 + 3] = 255; }
    switch (so.category)
    {
        case PersonalizationCategory.Body:
            Blit(canvas, w, h, so.carIconB!, 40, 60, 240, 106, Color.Lerp(Color.Red, Color.Black, 0.35f).WithAlpha(0.5f));
            Blit(canvas, w, h, so.icon!, 40, 60, 240, 106, Color.Red);
            foreach (int x in new[] { 62, 178 }) Blit(canvas, w, h, PlayWorldArt.WheelSprite, x, 140, 80, 80, Color.White);
            break;
        case PersonalizationCategory.Wheel:
            Blit(canvas, w, h, so.icon!, 70, 20, 180, 180, Color.White);
            break;
        default:
            Blit(canvas, w, h, so.previewImage!, 0, 0, w, h, Color.White);
            break;
    }
    var name = $"{n++:D2}_{so.id}__{so.grade}_{so.NameEn.Replace(' ', '-')}";
    File.WriteAllBytes(Path.Combine(outDir, name + ".png"), PngEncoder.Encode(w, h, canvas));
}
Console.WriteLine($"{n} skins drawn into {outDir}");
engine.Shutdown();

// Scales a sprite into a rectangle (nearest pixel), tinted, blended over what is there.
static void Blit(byte[] dst, int dw, int dh, Sprite s, int x0, int y0, int bw, int bh, Color tint)
{
    var t = s.Texture;
    for (int y = 0; y < bh; y++)
        for (int x = 0; x < bw; x++)
        {
            int sx = (int)(s.Region.X + x * s.Region.Width / bw), sy = (int)(s.Region.Y + y * s.Region.Height / bh);
            var c = t.GetPixel(Math.Min(sx, t.Width - 1), Math.Min(sy, t.Height - 1));
            float a = c.A * tint.A;
            int dx = x0 + x, dy = y0 + y;
            if (a <= 0 || dx >= dw || dy >= dh) continue;
            int i = (dy * dw + dx) * 4;
            dst[i] = (byte)(dst[i] * (1 - a) + c.R * tint.R * 255 * a);
            dst[i + 1] = (byte)(dst[i + 1] * (1 - a) + c.G * tint.G * 255 * a);
            dst[i + 2] = (byte)(dst[i + 2] * (1 - a) + c.B * tint.B * 255 * a);
        }
}
