/*
 * Draws a red square under a parent with a positive or negative scale on each axis, and checks the
 * middle pixel of a screenshot. The theory passes DrawMirrored by name to WindowProcess.Run, so
 * its parameters must match the inline data. The host comes before the engine, which takes its
 * input from it, and the screenshot can be read only after Run has returned.
 */
using System.Numerics;
using Penvale.Engine.RaylibBackend;
using Penvale.Tests.Shared;

namespace Penvale.Engine.Tests.Rendering;

/// <summary>Sprites of mirrored objects (a car flipped upside down, a car facing left) still draw in the real window.</summary>
public sealed class MirroredSpriteWindowTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_sprite_draws_whatever_the_sign_of_its_scale(float sx, float sy) =>
        WindowProcess.Run(GetType(), nameof(DrawMirrored), sx, sy);

    private static void DrawMirrored(float sx, float sy)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, $"mirrored-{sx}-{sy}.png");
        // Without this, a picture left by an earlier run could pass for the new one.
        File.Delete(shot);
        using var host = new DesktopHost(new DesktopHostOptions { Width = 320, Height = 240, Frames = 3, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = new Engine(new EngineOptions { Input = host.Input, ScreenWidth = 320, ScreenHeight = 240, DataFolder = Path.Combine(Path.GetTempPath(), "penvale-mirror-" + Guid.NewGuid().ToString("N")) });
        try
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
            cam.AddComponent<Camera>(c => { c.OrthographicSize = 2f; c.BackgroundColor = Color.White; });
            var tex = new Texture(8, 8);
            for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) tex.SetPixel(x, y, Color.Red);
            var parent = new SceneObject("Car");
            // The sign sits on the parent, so the sprite's own object keeps a plain scale and
            // inherits the mirroring.
            parent.Transform.LocalScale = new Vector2(sx, sy);
            var body = new SceneObject("Body", parent);
            body.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(tex, pixelsPerUnit: 8));

            Assert.Equal(0, host.Run(engine));
            var (w, h, px) = PngReader.Read(File.ReadAllBytes(shot));
            // Four bytes per pixel, row by row: at 320x240 the centre is pixel 120 * 320 + 160,
            // byte 154240.
            int i = (h / 2 * w + w / 2) * 4;
            // The white background fails here too, through its high green and blue.
            Assert.True(px[i] > 200 && px[i + 1] < 60 && px[i + 2] < 60, $"centre is {px[i]},{px[i + 1]},{px[i + 2]}, not the red sprite");
        }
        finally { engine.Shutdown(); }
    }
}
