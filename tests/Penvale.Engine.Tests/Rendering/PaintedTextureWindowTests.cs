/*
 * Checks textures whose pixels come from a paint callback, first in memory by counting the paints,
 * then in a real window through a screenshot. DrawPainted runs five frames; when a change is asked
 * for, a Repainter alters the texture between draws. HoldsPixels is what tells whether an upload
 * left the pixels in memory. AssertColour then samples one point in each half of the picture.
 */
using System.Numerics;
using Penvale.Engine.RaylibBackend;
using Penvale.Tests.Shared;

namespace Penvale.Engine.Tests.Rendering;

/// <summary>
/// Textures painted on demand: the window draws them without their pixels being kept, and asking for the pixels
/// afterwards paints the same picture again, which can then be changed and drawn like any other texture.
/// </summary>
public sealed class PaintedTextureWindowTests
{
    // Left half red, right half blue, opaque.
    private static void Halves(Span<byte> px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            // i / 4 is the pixel number, and its remainder by 8 is the column, so this holds only
            // for textures 8 pixels wide.
            bool left = (i / 4) % 8 < 4;
            px[i] = (byte)(left ? 255 : 0); px[i + 2] = (byte)(left ? 0 : 255); px[i + 3] = 255;
        }
    }

    [Fact]
    public void Pixels_asked_for_are_the_painted_ones_and_stay()
    {
        int paints = 0;
        var tex = new Texture(8, 4, px => { paints++; Halves(px); });
        Assert.False(tex.HoldsPixels);
        var copy = new byte[8 * 4 * 4];
        tex.CopyPixelsTo(copy);
        // Copying paints straight into the caller's buffer and keeps nothing, which is the first
        // of the two paints.
        Assert.False(tex.HoldsPixels);
        // The first GetPixel paints again and keeps the result, so later reads and the SetPixel
        // below work on that copy and paints stays at 2.
        Assert.Equal(Color.Red, tex.GetPixel(1, 2));
        Assert.Equal(Color.Blue, tex.GetPixel(6, 0));
        Assert.True(tex.HoldsPixels);
        Assert.Equal(copy, tex.Pixels);
        tex.SetPixel(0, 0, Color.Green);
        Assert.Equal(Color.Green, tex.GetPixel(0, 0));
        Assert.Equal(2, paints);
        Assert.Throws<ArgumentException>(() => tex.CopyPixelsTo(new byte[4]));
    }

    // Left half white, right half clear: a grey picture.
    private static void WhiteHalf(Span<byte> px)
    {
        // Only the left half is written, so the right half is clear only if the buffer arrives
        // zeroed.
        for (int i = 0; i < px.Length; i += 4)
            if ((i / 4) % 8 < 4) px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void A_painted_texture_draws_without_keeping_its_pixels_and_again_once_they_are_remade_and_changed(bool change, bool grey, bool tinted) =>
        WindowProcess.Run(GetType(), nameof(DrawPainted), change, grey, tinted);

    private sealed class Repainter : Component
    {
        public Texture Tex = null!;
        public int Frames;
        public bool HeldAfterFirstDraw = true;
        protected internal override void OnUpdate()
        {
            // Acts once, on the third update, when earlier frames have already drawn the texture
            // and later ones can still show the change.
            if (++Frames != 3) return;
            // Must be read before SetPixel, which needs the pixels and so brings them back into
            // memory.
            HeldAfterFirstDraw = Tex.HoldsPixels;
            for (int y = 0; y < 8; y++) for (int x = 0; x < 4; x++) Tex.SetPixel(x, y, Color.Green);
            // Tells the window's copy that it is out of date, after all the pixels are set.
            Tex.MarkChanged();
        }
    }

    private static void DrawPainted(bool change, bool grey, bool tinted)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, $"painted-{change}-{grey}-{tinted}.png");
        File.Delete(shot);
        var tex = new Texture(8, 8, grey ? WhiteHalf : Halves) { Smooth = false, Tint = tinted ? Color.Red : Color.White };
        using var host = new DesktopHost(new DesktopHostOptions { Width = 320, Height = 240, Frames = 5, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = new Engine(new EngineOptions { Input = host.Input, ScreenWidth = 320, ScreenHeight = 240, DataFolder = Path.Combine(Path.GetTempPath(), "penvale-painted-" + Guid.NewGuid().ToString("N")) });
        try
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
            cam.AddComponent<Camera>(c => { c.OrthographicSize = 1f; c.BackgroundColor = Color.Black; });
            var picture = new SceneObject("Picture");
            picture.Transform.LocalScale = new Vector2(1.5f, 1.5f);
            picture.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(tex, pixelsPerUnit: 8));
            var probe = change ? picture.AddComponent<Repainter>(p => p.Tex = tex) : null;
            Assert.Equal(0, host.Run(engine));
            // After a change the texture rightly holds its pixels, so the value sampled by the
            // probe is checked in place of the final state.
            if (probe is not null) Assert.False(probe.HeldAfterFirstDraw, "the upload kept the pixels");
            else Assert.False(tex.HoldsPixels, "the upload kept the pixels");
            // Green replaces the left half whatever was painted there. Otherwise a white half
            // shows white, or red when tinted, and Halves shows red.
            AssertColour(shot, 0.3f, change ? (0, 255, 0) : grey && !tinted ? (255, 255, 255) : (255, 0, 0));
            // The clear half of the grey picture lets the black background through.
            AssertColour(shot, 0.7f, grey ? (0, 0, 0) : (0, 0, 255));
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// across runs from 0 at the picture's left edge to 1 at its right. One unit scaled by 1.5
    /// fills 1.5 of the 2 visible units, or 180 of 240 pixels, so 0.3 falls near x = 124 and 0.7
    /// near 196, each well inside its half.
    /// </summary>
    private static void AssertColour(string shot, float across, (int r, int g, int b) want)
    {
        var (w, h, px) = PngReader.Read(File.ReadAllBytes(shot));
        // The picture spans the middle three quarters of the window's height, centred.
        int x = (int)(w / 2 + (across - 0.5f) * h * 0.75f), i = (h / 2 * w + x) * 4;
        var got = (px[i], px[i + 1], px[i + 2]);
        Assert.True(Math.Abs(got.Item1 - want.r) < 40 && Math.Abs(got.Item2 - want.g) < 40 && Math.Abs(got.Item3 - want.b) < 40, $"{shot} at {x}: {got}, not {want}");
    }
}
