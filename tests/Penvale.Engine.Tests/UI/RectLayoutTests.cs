/*
 * Checks the geometry of UI boxes: how anchors, pivot, position and size become a rectangle, how
 * corner offsets read back, and how a canvas scales to the screen. Each test builds a UiFixture,
 * which supplies a 1280 x 720 engine, except the scaler test, which calls ComputeScale on a lone
 * component. Canvas rectangles have y up and screen rectangles y down, so expected values depend
 * on which one is read.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent: 400 x 200, centred on the 1280 x 720 canvas. Expected rectangles are relative to the
    // parent's lower-left corner, y up.
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // name, { aminX, aminY, amaxX, amaxY, pivotX, pivotY, posX, posY, sdX, sdY, scale }, { x, y, w, h }
        { "point centre", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, 1 }, new float[] { 150, 75, 100, 50 } },
        { "point top-left", new float[] { 0, 1, 0, 1, 0, 1, 10, -20, 100, 50, 1 }, new float[] { 10, 130, 100, 50 } },
        { "point bottom-right", new float[] { 1, 0, 1, 0, 1, 0, -5, 5, 60, 40, 1 }, new float[] { 335, 5, 60, 40 } },
        { "pivot top-right at centre", new float[] { .5f, .5f, .5f, .5f, 1, 1, 0, 0, 100, 50, 1 }, new float[] { 100, 50, 100, 50 } },
        { "stretch full", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 1 }, new float[] { 0, 0, 400, 200 } },
        { "stretch with offsets", new float[] { 0, 0, 1, 1, .5f, .5f, -10, -10, -40, -60, 1 }, new float[] { 10, 20, 360, 140 } },
        { "top band", new float[] { 0, 1, 1, 1, .5f, 1, 0, -10, -20, 30, 1 }, new float[] { 10, 160, 380, 30 } },
        { "stretch pivot bottom-left", new float[] { 0, 0, 1, 1, 0, 0, 0, 0, -100, -50, 1 }, new float[] { 0, 0, 300, 150 } },
        { "left column stretched vertically", new float[] { 0, 0, 0, 1, 0, .5f, 20, 0, 80, -20, 1 }, new float[] { 20, 10, 80, 180 } },
        { "scaled about the pivot", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, 2 }, new float[] { 100, 50, 200, 100 } },
        { "scaled about a corner pivot", new float[] { 0, 0, 0, 0, 0, 0, 10, 10, 100, 50, 0.5f }, new float[] { 10, 10, 50, 25 } },
    };

    /// <summary>
    /// The size is the anchor span plus SizeDelta, and the pivot sits at its anchor point plus the
    /// position. For "stretch with offsets" that is 400 - 40 = 360 by 200 - 60 = 140, with the
    /// pivot at (200 - 10, 100 - 10) = (190, 90); taking off half the size gives the corner (10,
    /// 20).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Box_is_laid_out_from_anchors_pivot_position_and_size(string name, float[] p, float[] expected)
    {
        var f = new UiFixture();
        var parent = UiBuild.Box("Parent", f.Root, new Vector2(400, 200));
        var child = new SceneObject("Child", parent.Owner).AddComponent<RectBox>(b =>
        {
            b.AnchorMin = new(p[0], p[1]); b.AnchorMax = new(p[2], p[3]); b.Pivot = new(p[4], p[5]);
            b.AnchoredPosition = new(p[6], p[7]); b.SizeDelta = new(p[8], p[9]);
        });
        // Scale grows the box about its pivot: 100 x 50 at scale 2 around the parent's centre
        // (200, 100) starts at (100, 50).
        child.Transform.LocalScale = new Vector2(p[10], p[10]);
        var pr = parent.CanvasRect;
        // Confirms the centred parent first, (1280 - 400) / 2 = 440 and (720 - 200) / 2 = 260,
        // since the child is measured against it.
        Assert.Equal(new Rect(440, 260, 400, 200), pr);
        var r = child.CanvasRect;
        var rel = new Rect(r.X - pr.X, r.Y - pr.Y, r.Width, r.Height);
        Assert.True(Near(rel, new Rect(expected[0], expected[1], expected[2], expected[3])), $"{name}: got {rel}");
    }

    [Fact]
    public void Offsets_read_and_write_the_corners_against_the_anchors()
    {
        var f = new UiFixture();
        var parent = UiBuild.Box("Parent", f.Root, new Vector2(400, 200));
        var child = UiBuild.Stretched("Child", parent.Owner, left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // The upper corner is measured from the upper-right anchor, so insets of 30 and 40 read as
        // negative offsets.
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        var r = child.Rect;
        Assert.Equal(360, r.Width, 3);
        Assert.Equal(140, r.Height, 3);

        // Moving one corner leaves the other where it was.
        child.OffsetMax = new Vector2(-50, -40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // 400 less 10 on the left and 50 on the right.
        Assert.Equal(340, child.Size.X, 3);

        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 100);
        Assert.Equal(100, child.Size.Y, 3);
        // The anchors span the parent's full 200 units of height, so a height of 100 is stored as
        // 100 - 200.
        Assert.Equal(-100, child.SizeDelta.Y, 3);
    }

    /// <summary>
    /// Match 0 takes the width ratio (1280 / 1920 = 2/3) and match 1 the height ratio (1080 /
    /// 1080). In the last case the ratios are 2 and 0.5, and halfway must give 1: the blend is
    /// geometric, as a plain average would be 1.25.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, 0f, 2f / 3f)]
    [InlineData(1280, 720, 1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 1280, 1080, 1f, 1f)]
    [InlineData(1000, 1000, 2000, 500, 0.5f, 1f)]
    public void Scaler_fits_the_reference_resolution(float refW, float refH, int screenW, int screenH, float match, float expected)
    {
        var scaler = new SceneObject("S").AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize; s.ReferenceResolution = new(refW, refH); s.MatchWidthOrHeight = match;
        });
        Assert.Equal(expected, scaler.ComputeScale(screenW, screenH), 4);
    }

    [Fact]
    public void Scaled_canvas_maps_units_to_screen_pixels_with_y_down()
    {
        new UiFixture();
        var canvas = UiBuild.Canvas("Scaled", 0, new Vector2(1920, 1080), 0);
        var box = UiBuild.Box("TopLeft", canvas.Owner, new Vector2(300, 150), Vector2.Zero, new Vector2(0, 1), new Vector2(0, 1));
        // The canvas keeps its reference size in units; at scale 1280 / 1920 = 2/3 the 300 x 150
        // box covers 200 x 100 pixels.
        Assert.Equal(new Vector2(1920, 1080), canvas.CanvasSize);
        var s = box.ScreenRect;
        Assert.True(Near(s, new Rect(0, 0, 200, 100)), s.ToString());

        Assert.True(box.ScreenToLocal(new Vector2(100, 50), out var local));
        // Dividing by 2/3 turns (100, 50) pixels into (150, 75) units. Y is negative because local
        // space runs up from the pivot, here the top-left corner.
        Assert.Equal(new Vector2(150, -75), local);
    }

    /// <summary>
    /// Compares with an absolute tolerance of 0.001, because scales such as 2/3 have no exact float
    /// value.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;
}
