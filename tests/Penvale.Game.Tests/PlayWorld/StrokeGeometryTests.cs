using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// A finished stroke's triangles are computed once and reused frame after frame; they are computed again
/// when the stroke's points change (a cut) or the view's zoom does. A new colour (a recolour or the faded
/// look of a restart) needs no new triangles, yet the stroke is drawn in that colour at once.
/// </summary>
public sealed class StrokeGeometryTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    private readonly RecordingRenderer rec = new();

    public StrokeGeometryTests()
    {
        w.BuildLevel("""{"baseMaxInk": 100, "objects":[{"template":"LevelCanvas"}]}""");
        w.Host.Renderer = rec;
        w.Frames(1);
    }

    public void Dispose() => w.Dispose();

    private LineRenderer Draw()
    {
        w.DrawStroke([new Vector2(-4, 1), new Vector2(0, 2), new Vector2(4, 0)]);
        var line = w.Pen.lines.Single().GetComponent<LineRenderer>()!;
        Assert.NotNull(line.Mesh);
        return line;
    }

    private string LastPolylineOf(LineRenderer line)
    {
        rec.Calls.Clear();
        w.Frames(1);
        string first = $"Polyline {line.PositionCount} ";
        return rec.Calls.Last(c => c.StartsWith(first));
    }

    [Fact]
    public void A_finished_stroke_is_tessellated_once_until_its_points_or_the_zoom_change()
    {
        var line = Draw();
        int builds = line.Mesh!.Builds;
        w.Frames(30);
        Assert.Equal(builds, line.Mesh.Builds);

        // A cut changes the points: the stroke that remains is built again, from its new points.
        ErasableLine.GetOrAdd(line.Owner).CutCircle(line.WorldPoints()[line.PositionCount / 2], 0.3f);
        w.Frames(1);
        Assert.True(line.Mesh.Builds > builds, "the cut stroke was not tessellated again");
        builds = line.Mesh.Builds;
        w.Frames(10);
        Assert.Equal(builds, line.Mesh.Builds);

        // A zoom changes the pixels per unit.
        w.Camera.OrthographicSize *= 1.5f;
        w.Frames(2);
        Assert.Equal(builds + 1, line.Mesh.Builds);
    }

    [Fact]
    public void A_recoloured_or_faded_stroke_draws_in_its_new_colour_without_new_triangles()
    {
        var line = Draw();
        string before = LastPolylineOf(line);
        int builds = line.Mesh!.Builds;

        line.Material = new Material { Color = new Color(0.2f, 0.6f, 0.3f) };
        string recoloured = LastPolylineOf(line);
        Assert.Contains(new Color(0.2f, 0.6f, 0.3f).ToHex(), recoloured);
        Assert.NotEqual(before, recoloured);

        w.Pen.MakeCurrentStrokeFaded();
        string faded = LastPolylineOf(line);
        Assert.Contains((Color.White * global::PlayWorld.Penvale.FadeColor).ToHex(), faded);
        Assert.Equal(builds, line.Mesh.Builds);
    }
}
