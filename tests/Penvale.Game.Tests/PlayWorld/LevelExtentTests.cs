using System.Numerics;
using Levels;
using Penvale.Engine;
using Ui;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// Coordinates far beyond any real level are refused when the level is read, and whatever size a shape or
/// a view has, a frame draws no more lines than the screen can show.
/// </summary>
public sealed class LevelExtentTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    private readonly RecordingRenderer rec = new();
    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData("""{"objects":[{"name":"Floor","box":[100000,1]}]}""", "objects[0] ('Floor').box")]
    [InlineData("""{"objects":[{"name":"StartPoint","position":[100000,0]}]}""", "objects[0] ('StartPoint').position")]
    [InlineData("""{"objects":[{"name":"EndPoint","position":[0,-1e9]}]}""", "objects[0] ('EndPoint').position")]
    [InlineData("""{"objects":[{"name":"Ramp","edge":[[0,0],[20000,1]]}]}""", "objects[0] ('Ramp').edge[1]")]
    [InlineData("""{"objects":[{"name":"Wide","scale":[1e6,1],"box":[1,1]}]}""", "objects[0] ('Wide').scale")]
    public void A_level_beyond_the_extent_cap_is_refused_naming_the_spot(string json, string spot)
    {
        var error = Assert.Throws<LevelLoadException>(() => LevelLoader.ParseText(json, "far.json", w.Engine.Resources));
        Assert.Contains(spot, error.Message);
        Assert.Contains($"within {LevelLoader.MaxCoordinate:0} m", error.Message);
        // Up to the cap is a level like any other.
        LevelLoader.ParseText("""{"objects":[{"name":"Floor","box":[10000,1],"position":[-10000,10000]}]}""", "wide.json", w.Engine.Resources);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(5e3f)]
    [InlineData(5e6f)]
    [InlineData(3e37f)]
    public void A_huge_box_under_any_zoom_draws_a_bounded_number_of_lines(float orthographicSize)
    {
        var level = w.BuildLevel("""{"objects":[{"name":"Huge","box":[1,1]}]}""");
        // Larger than any level may be: drawing must stay bounded even for shapes made in code.
        level.GetComponentInChildren<BoxCollider>()!.Size = new Vector2(2e7f, 2e7f);
        w.Host.Renderer = rec;
        w.Camera.OrthographicSize = orthographicSize;
        w.Camera.Transform.Position = new Vector2(3e6f, -2e6f);
        rec.Calls.Clear();
        w.Frames(1);
        int lines = rec.Calls.Count(c => c.StartsWith("Line ", StringComparison.Ordinal));
        // The paper grid at least 3 px apart both ways, and the hatching at least 2 px apart across the view's diagonal.
        Assert.InRange(lines, 0, (1280 + 720) / 3 + 4 + (int)(Math.Sqrt(1280 * 1280 + 720 * 720) * 2 / ShapeLook.MinHatchPixels) + 4);
    }

    [Fact]
    public void At_play_zoom_the_grid_keeps_its_minor_and_major_lines_and_boxes_their_hatching()
    {
        var level = w.BuildLevel("""{"objects":[{"name":"Block","box":[4,2]}]}""");
        w.Host.Renderer = rec;
        w.Camera.OrthographicSize = 5f;
        w.Camera.Transform.Position = Vector2.Zero;
        rec.Calls.Clear();
        w.Frames(1);
        var lines = rec.Calls.Where(c => c.StartsWith("Line ", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, c => c.EndsWith(Palette.PaperMinorLine.ToHex(), StringComparison.Ordinal));
        Assert.Contains(lines, c => c.EndsWith(Palette.PaperMajorLine.ToHex(), StringComparison.Ordinal));
        // A 4 by 2 box: (4 + 2) / 0.35 hatch lines, all of them, for the box is wholly in view.
        Assert.Equal(17, lines.Count(c => c.Contains(" w0.03 ", StringComparison.Ordinal)));
    }
}
