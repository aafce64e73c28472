using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Scenes;

/// <summary>The first scene: the camera over the game's paper background.</summary>
public static class BootScene
{
    public static readonly Color PaperColor = new(0.96f, 0.93f, 0.86f);
    private const int PixelsPerUnit = 64;

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = PaperColor; });

        var paper = new SceneObject("Background");
        paper.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(MakePaper(1536, 864), pixelsPerUnit: PixelsPerUnit) { Name = "Paper" };
            r.SortingLayer = "Background";
        });
        paper.AddComponent<FitToView>();
    }

    /// <summary>Warm paper with a faint grid (cells of half a unit, a stronger line every two units) and soft grain.</summary>
    public static Texture MakePaper(int width, int height)
    {
        var tex = new Texture(width, height) { Name = "Paper" };
        var px = tex.Pixels;
        var rng = new Random(20240611);
        const int cell = PixelsPerUnit / 2;
        float cx = width / 2f, cy = height / 2f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float grain = (float)(rng.NextDouble() - 0.5) * 0.018f;
                float dx = (x - cx) / cx, dy = (y - cy) / cy;
                float vignette = 1f - 0.06f * (dx * dx + dy * dy);
                float r = PaperColor.R * vignette + grain, g = PaperColor.G * vignette + grain, b = PaperColor.B * vignette + grain;
                int gx = (x - (int)cx) % cell, gy = (y - (int)cy) % cell;
                bool minor = gx == 0 || gy == 0;
                bool major = (x - (int)cx) % (cell * 4) == 0 || (y - (int)cy) % (cell * 4) == 0;
                if (major) { r -= 0.10f; g -= 0.07f; b -= 0.02f; }
                else if (minor) { r -= 0.05f; g -= 0.035f; b -= 0.01f; }
                int i = (y * width + x) * 4;
                px[i] = To8(r); px[i + 1] = To8(g); px[i + 2] = To8(b); px[i + 3] = 255;
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Scales the background so it always covers the main camera's view.</summary>
    private sealed class FitToView : Component
    {
        protected override void OnLateUpdate()
        {
            var cam = Camera.Main;
            var sr = GetComponent<SpriteRenderer>();
            if (cam is null || sr?.Sprite is null) return;
            var view = cam.ViewRect();
            var size = sr.Sprite.WorldSize;
            float s = Math.Max(1f, Math.Max(view.Width / size.X, view.Height / size.Y));
            Transform.Position = view.Center;
            Transform.LocalScale = new Vector2(s, s);
        }
    }
}
