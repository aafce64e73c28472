using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Scenes;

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

    public override void Draw(IRenderer renderer)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var view = cam.ViewRect();
        float px = cam.UnitsPerPixel;
        int first = (int)MathF.Floor(view.X / Cell), last = (int)MathF.Ceiling(view.XMax / Cell);
        for (int i = first; i <= last; i++)
        {
            float x = i * Cell;
            renderer.DrawLine(new Vector2(x, view.Y), new Vector2(x, view.YMax), px, i % MajorEvery == 0 ? Palette.PaperMajorLine : Palette.PaperMinorLine);
        }
        first = (int)MathF.Floor(view.Y / Cell); last = (int)MathF.Ceiling(view.YMax / Cell);
        for (int i = first; i <= last; i++)
        {
            float y = i * Cell;
            renderer.DrawLine(new Vector2(view.X, y), new Vector2(view.XMax, y), px, i % MajorEvery == 0 ? Palette.PaperMajorLine : Palette.PaperMinorLine);
        }
    }
}
