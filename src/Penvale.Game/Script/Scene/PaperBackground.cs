using System.Numerics;
using Penvale.Engine;
using Ui;

namespace Scenes;

/// <summary>
/// The game's paper: the camera clears to a warm paper colour and this draws its faint grid over the
/// whole view (cells of half a unit, a stronger line every two units), one pixel wide at any zoom.
/// Drawing a few dozen thin lines costs far less than covering the screen with a texture.
/// </summary>
public sealed class PaperBackground : Drawable
{
    public const float Cell = 0.5f;
    public const int MajorEvery = 4;

    /// <summary>Places the main camera (clearing to paper) and the paper grid in the scene being built.</summary>
    public static Camera PlaceCamera(float orthographicSize)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var camera = cam.AddComponent<Camera>(c => { c.OrthographicSize = orthographicSize; c.BackgroundColor = Palette.CameraPaper; });
        new SceneObject("Background").AddComponent<PaperBackground>(p => p.SortingLayer = "Background");
        return camera;
    }

    public override Rect WorldBounds => Camera.Main?.ViewRect() ?? new Rect(-1e4f, -1e4f, 2e4f, 2e4f);

    /// <summary>Grid lines closer together than this on screen give way to the next coarser grid.</summary>
    public const float MinPixelsBetweenLines = 3f;

    public override void Draw(IRenderer renderer)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var view = cam.ViewRect();
        float px = cam.UnitsPerPixel;
        if (!(px > 0) || !float.IsFinite(px) || !float.IsFinite(view.Width) || !float.IsFinite(view.Height)) return;
        if (Personalization.PersonalizationManager.Instance?.currentBackground?.icon is { } paper && DrawPaper(renderer, paper, view)) return;
        // Zoomed far out, the cells would be thinner than a pixel: step up to every major line, then coarser,
        // so the lines drawn never outnumber what the screen can show.
        double step = Cell;
        bool minorShown = true;
        while (step / px < MinPixelsBetweenLines) { step *= MajorEvery; minorShown = false; }
        DrawLines(renderer, view.X, view.XMax, view.Y, view.YMax, step, minorShown, px, vertical: true);
        DrawLines(renderer, view.Y, view.YMax, view.X, view.XMax, step, minorShown, px, vertical: false);
    }

    /// <summary>World size of one tile of a background skin's paper.</summary>
    public static readonly Vector2 PaperTile = new(16f, 9f);

    // The equipped background's paper, tiled over the view; false (nothing drawn) when the view is too large to tile.
    private static bool DrawPaper(IRenderer renderer, Sprite paper, Rect view)
    {
        long x0 = (long)Math.Floor(view.X / PaperTile.X), x1 = (long)Math.Floor(view.XMax / PaperTile.X);
        long y0 = (long)Math.Floor(view.Y / PaperTile.Y), y1 = (long)Math.Floor(view.YMax / PaperTile.Y);
        if ((x1 - x0 + 1) * (y1 - y0 + 1) > 400) return false;
        for (long j = y0; j <= y1; j++)
            for (long i = x0; i <= x1; i++)
            {
                var bl = new Vector2(i * PaperTile.X, j * PaperTile.Y);
                renderer.DrawTextureQuad(paper.Texture, paper.Region, bl, bl + new Vector2(PaperTile.X, 0), bl + PaperTile, bl + new Vector2(0, PaperTile.Y), Color.White);
            }
        return true;
    }

    private static void DrawLines(IRenderer renderer, float from, float to, float acrossFrom, float acrossTo, double step, bool minorShown, float px, bool vertical)
    {
        long first = (long)Math.Floor(from / step), last = (long)Math.Ceiling(to / step);
        for (long i = first; i <= last; i++)
        {
            float at = (float)(i * step);
            var color = !minorShown || i % MajorEvery == 0 ? Palette.PaperMajorLine : Palette.PaperMinorLine;
            if (vertical) renderer.DrawLine(new Vector2(at, acrossFrom), new Vector2(at, acrossTo), px, color);
            else renderer.DrawLine(new Vector2(acrossFrom, at), new Vector2(acrossTo, at), px, color);
        }
    }
}
