/*
 * Checks the quads an image sends to the renderer: where each lands on screen and which part of
 * the sprite's texture it shows. Each test builds an image under a fresh UiFixture, draws through
 * a RecordingRenderer and compares the recorded quads by means of Near. Screen and texture
 * rectangles both have y running downwards from the top.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

public class ImageTests
{
    // A 200 x 100 image centred on the screen covers screen x 540..740, y 310..410.
    public static TheoryData<string, Action<UiImage>, float[], float[]> Cases => new()
    {
        // name, setup, expected screen dest (x, y, w, h), expected texture source (x, y, w, h) of a 40 x 20 sprite
        { "simple", i => { }, new float[] { 540, 310, 200, 100 }, new float[] { 0, 0, 40, 20 } },
        { "filled horizontally from the left", i => { i.Type = ImageType.Filled; i.FillAmount = 0.25f; }, new float[] { 540, 310, 50, 100 }, new float[] { 0, 0, 10, 20 } },
        { "filled horizontally from the right", i => { i.Type = ImageType.Filled; i.FillAmount = 0.25f; i.FillOrigin = 1; }, new float[] { 690, 310, 50, 100 }, new float[] { 30, 0, 10, 20 } },
        { "filled vertically from the bottom", i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.5f; }, new float[] { 540, 360, 200, 50 }, new float[] { 0, 10, 40, 10 } },
        { "filled vertically from the top", i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.5f; i.FillOrigin = 1; }, new float[] { 540, 310, 200, 50 }, new float[] { 0, 0, 40, 10 } },
        { "aspect kept in a taller box", i => { i.PreserveAspect = true; i.Box.SizeDelta = new Vector2(100, 100); }, new float[] { 590, 335, 100, 50 }, new float[] { 0, 0, 40, 20 } },
    };

    /// <summary>
    /// Filling cuts the screen and texture rectangles by the same share. From the right at 0.25,
    /// the width is 200 * 0.25 = 50 starting at 740 - 50 = 690, and the source is 10 wide starting
    /// at 30. Keeping the aspect fits the 2:1 sprite into the 100 x 100 box as 100 x 50, centred at
    /// 640, 360.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Image_draws_the_right_part_of_its_sprite(string name, Action<UiImage> setup, float[] dest, float[] source)
    {
        var f = new UiFixture();
        var sprite = new Sprite(new Texture(40, 20));
        var img = UiBuild.Image("Img", f.Root, new Vector2(200, 100), Vector2.Zero, Color.White, sprite);
        // Setup runs on the finished image and before the draw, so a case overrides only what it
        // names.
        setup(img);
        var rec = new RecordingRenderer();
        rec.DrawAll();
        // Assert.Single also fails when an image draws nothing or is split into several quads.
        var q = Assert.Single(rec.Quads);
        Assert.True(Near(q.dest, dest), $"{name}: dest {q.dest}");
        Assert.True(Near(q.source, source), $"{name}: source {q.source}");
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var f = new UiFixture();
        // A border of 10 on each side leaves a 10 x 10 middle in the texture. On screen the middle
        // gets 200 - 20 = 180 by 100 - 20 = 80.
        var sprite = new Sprite(new Texture(30, 30)) { Border = new Vector4(10, 10, 10, 10) };
        var img = UiBuild.Image("Panel", f.Root, new Vector2(200, 100), Vector2.Zero, Color.White, sprite);
        img.Type = ImageType.Sliced;
        var rec = new RecordingRenderer();
        rec.DrawAll();
        // Three columns by three rows; the checks below sample two corners and the centre.
        Assert.Equal(9, rec.Quads.Count);
        // Top-left corner: 10 x 10 on screen from the texture's top-left 10 x 10.
        Assert.Contains(rec.Quads, q => Near(q.dest, new float[] { 540, 310, 10, 10 }) && Near(q.source, new float[] { 0, 0, 10, 10 }));
        // Centre: the texture's middle stretched over the rest.
        Assert.Contains(rec.Quads, q => Near(q.dest, new float[] { 550, 320, 180, 80 }) && Near(q.source, new float[] { 10, 10, 10, 10 }));
        // Bottom-right corner.
        Assert.Contains(rec.Quads, q => Near(q.dest, new float[] { 730, 400, 10, 10 }) && Near(q.source, new float[] { 20, 20, 10, 10 }));
    }

    /// <summary>
    /// Expects e as x, y, width, height, and allows each a rounding difference below 0.001.
    /// </summary>
    private static bool Near(Rect r, float[] e) =>
        MathF.Abs(r.X - e[0]) < 1e-3f && MathF.Abs(r.Y - e[1]) < 1e-3f && MathF.Abs(r.Width - e[2]) < 1e-3f && MathF.Abs(r.Height - e[3]) < 1e-3f;
}
