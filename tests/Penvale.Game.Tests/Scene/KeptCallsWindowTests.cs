using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Tests.Shared;
using Raylib_cs;
using Color = Penvale.Engine.Color;

namespace Penvale.Game.Tests.Scene;

/// <summary>
/// A canvas layer's calls kept in raylib's form, in the real window: they draw the very pixels the calls draw
/// made one by one, and what changed after they were kept (a texture's pixels, an atlas let go) shows.
/// </summary>
public sealed class KeptCallsWindowTests
{
    [Fact]
    public void Kept_calls_draw_what_the_calls_draw_and_follow_a_changed_texture_and_a_released_atlas() =>
        WindowProcess.Run(GetType(), nameof(InWindow));

    private const int W = 320, H = 240;

    private static void InWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "kept calls");
        try
        {
            using var renderer = new RaylibRenderer();
            var picture = SolidTexture.Make(new Color(0.9f, 0.1f, 0.1f));
            var kept = renderer.NewKeptCalls()!;
            Assert.NotNull(kept);
            // Fewer places held than calls made: the store makes room as the calls come.
            kept.Seek(0, 4);
            Calls(kept, picture);

            // Every kind of call, made directly and drawn from the kept form: the same picture to the pixel.
            var direct = Picture(renderer, () => Calls(renderer, picture));
            var fromKept = Picture(renderer, () => Assert.True(kept.Draw()));
            Assert.True(direct.AsSpan().SequenceEqual(fromKept), $"{Differing(direct, fromKept)} pixels differ between the calls and their kept form");
            Assert.True(Inked(direct) > 2000, "the calls drew next to nothing: the comparison shows nothing");

            // New pixels in the texture after it was kept: the kept form shows them.
            SolidTexture.Fill(picture, new Color(0.1f, 0.2f, 0.9f));
            var recoloured = Picture(renderer, () => Assert.True(kept.Draw()));
            var quad = Pixel(recoloured, 60, 200);
            Assert.True(quad.B > 200 && quad.R < 60, $"the kept quad still shows the old pixels: {quad.R},{quad.G},{quad.B}");
            Assert.True(Picture(renderer, () => Calls(renderer, picture)).AsSpan().SequenceEqual(recoloured), "after the texture changed, the kept form differs from the calls");

            // Every atlas let go (their glyph tables freed): the kept text is drawn again from a fresh atlas.
            RaylibText.UnloadAll();
            var afterRelease = Picture(renderer, () => Assert.True(kept.Draw()));
            Assert.True(Picture(renderer, () => Calls(renderer, picture)).AsSpan().SequenceEqual(afterRelease), "after the atlases were let go, the kept text differs from the text drawn");

            // Filled inside a world pass, the kept form refuses to draw (its places hold world mappings).
            renderer.BeginWorld(Vector2.Zero, 5f);
            kept.Seek(0, 1);
            kept.DrawRect(new Rect(0, 0, 1, 1), Color.Black);
            renderer.EndWorld();
            Assert.False(kept.Draw());
            Assert.Null(WorldPassKept(renderer));
        }
        finally
        {
            RaylibText.UnloadAll();
            Raylib.CloseWindow();
        }
    }

    private static IKeptCalls? WorldPassKept(RaylibRenderer renderer)
    {
        renderer.BeginWorld(Vector2.Zero, 5f);
        try { return renderer.NewKeptCalls(); }
        finally { renderer.EndWorld(); }
    }

    // Seventeen calls, one of each kind the screens make, overlapping so that order and blending show.
    private static void Calls(IRenderer r, Texture picture)
    {
        r.DrawRect(new Rect(10, 10, 140, 90), new Color(0.95f, 0.9f, 0.7f));
        r.DrawRectLines(new Rect(12, 12, 136, 86), 3, new Color(0.2f, 0.2f, 0.2f));
        r.DrawLine(new Vector2(20, 110), new Vector2(300, 130), 4, new Color(0.1f, 0.5f, 0.1f));
        r.DrawPolyline(new[] { new Vector2(170, 20), new Vector2(220, 60), new Vector2(300, 30) }, 6, new Color(0.2f, 0.3f, 0.8f), true);
        r.DrawCircle(new Vector2(250, 180), 30, new Color(0.8f, 0.6f, 0.1f, 0.8f));
        r.DrawCircleLines(new Vector2(250, 180), 40, 3, new Color(0.3f, 0.1f, 0.3f));
        r.DrawTriangle(new Vector2(160, 230), new Vector2(200, 150), new Vector2(120, 150), new Color(0.5f, 0.1f, 0.6f, 0.7f));
        // Upright (raylib's own call) and turned (four corners).
        r.DrawTextureQuad(picture, new Rect(0, 0, 8, 8), new Vector2(20, 230), new Vector2(100, 230), new Vector2(100, 160), new Vector2(20, 160), Color.White);
        r.DrawTextureQuad(picture, new Rect(2, 2, 4, 4), new Vector2(110, 200), new Vector2(150, 180), new Vector2(170, 220), new Vector2(130, 240), new Color(1, 1, 1, 0.6f));
        r.PushClip(new Rect(10, 40, 150, 30));
        r.DrawText(null, "今天 Penvale 123", new Vector2(14, 38), 26, new Color(0.1f, 0.1f, 0.1f));
        r.PopClip();
        r.SetBlend(BlendStyle.Additive);
        r.DrawRect(new Rect(200, 80, 60, 40), new Color(0.3f, 0.3f, 0.1f));
        r.SetBlend(BlendStyle.Alpha);
        r.DrawText(null, "墨", new Vector2(180.4f, 90.6f), 40, new Color(0.6f, 0.1f, 0.1f));
        r.DrawLine(new Vector2(5, 5), new Vector2(5, 5), 2, Color.Black); // nothing: a line with no length
    }

    private static byte[] Picture(RaylibRenderer renderer, Action draw)
    {
        Raylib.BeginDrawing();
        renderer.Clear(Color.White);
        draw();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var p = new byte[W * H * 4];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int o = (y * W + x) * 4;
                    p[o] = c.R; p[o + 1] = c.G; p[o + 2] = c.B; p[o + 3] = c.A;
                }
            return p;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static (byte R, byte G, byte B) Pixel(byte[] p, int x, int y)
    {
        int o = (y * W + x) * 4;
        return (p[o], p[o + 1], p[o + 2]);
    }

    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        return n;
    }

    private static int Inked(byte[] p)
    {
        int n = 0;
        for (int i = 0; i < p.Length; i += 4) if (p[i] < 250 || p[i + 1] < 250 || p[i + 2] < 250) n++;
        return n;
    }
}
