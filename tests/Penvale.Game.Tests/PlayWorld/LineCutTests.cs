using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld;

public sealed class LineCutTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    public void Dispose() => w.Dispose();

    private SceneObject Stroke(int n = 10)
    {
        var parent = new SceneObject("LevelRoot");
        var o = new SceneObject("Line", parent) { LayerName = "Penvale" };
        var pts = Enumerable.Range(0, n).Select(i => new Vector2(i, 0)).ToArray();
        o.AddComponent<LineRenderer>(l => { l.UseWorldSpace = false; l.SetPositions(pts); l.StartWidth = 0.3f; l.Material = PlayWorldTemplates.MakeLineMaterial(); });
        o.AddComponent<EdgeCollider>(e => { e.SetPoints(pts); e.Material = PlayWorldTemplates.StrokeMaterial; });
        return o;
    }

    // Points at x = 0..9 on y = 0; the circle and the runs left (by first and last x).
    [Theory]
    [InlineData(4.5f, 0f, 1f, "0-3|6-9")]         // middle cut: two strokes, the first on the cut object
    [InlineData(4.5f, 0f, 0.5f, "0-3|6-9")]       // 4 and 5 lie exactly on the circle: removed
    [InlineData(4.5f, 0f, 0.49f, "0-9")]          // just short of them: nothing removed
    [InlineData(0f, 0f, 0.5f, "1-9")]             // cut at the start
    [InlineData(9f, 5f, 1f, "0-9")]               // touches no point: unchanged
    [InlineData(4.5f, 0f, 4.0f, "")]              // leaves 0 and 9 alone: single points are no strokes
    [InlineData(2f, 0f, 0.2f, "0-1|3-9")]
    [InlineData(3f, 0f, 2.5f, "6-9")]            // 0 is left alone and dropped; the rest follows the cut
    public void CutCircle_table(float cx, float cy, float r, string expected)
    {
        var o = Stroke();
        var parent = o.Parent!;
        ErasableLine.GetOrAdd(o).CutCircle(new Vector2(cx, cy), r);
        w.Frames(1);
        var runs = parent.Transform.Children.Select(c => c.Owner).Where(c => c.IsAlive)
            .Select(c => c.GetComponent<LineRenderer>()!.WorldPoints().ToArray())
            .Select(p => $"{p[0].X:0}-{p[^1].X:0}");
        Assert.Equal(expected, string.Join("|", runs));
    }

    [Fact]
    public void Pieces_of_a_cut_keep_the_strokes_look_and_grip()
    {
        var o = Stroke();
        ErasableLine.GetOrAdd(o).CutCircle(new Vector2(4.5f, 0), 1f);
        w.Frames(1);
        var piece = o.Parent!.Transform.Children.Select(c => c.Owner).Single(c => c != o);
        Assert.Equal("Line", piece.Name);
        Assert.Equal(o.Layer, piece.Layer);
        var a = o.GetComponent<LineRenderer>()!; var b = piece.GetComponent<LineRenderer>()!;
        Assert.Same(a.Material, b.Material);
        Assert.Equal(a.StartWidth, b.StartWidth);
        Assert.Same(PlayWorldTemplates.StrokeMaterial, piece.GetComponent<EdgeCollider>()!.Material);
        Assert.True(piece.GetComponent<EdgeCollider>()!.Enabled);
        Assert.NotNull(piece.GetComponent<ErasableLine>());
        // The piece is solid where it lies.
        Assert.NotNull(Physics.OverlapCircle(new Vector2(7, 0), 0.1f));
        Assert.Null(Physics.OverlapCircle(new Vector2(4.5f, 0), 0.1f));
    }

    [Fact]
    public void An_authored_line_from_three_children_is_solid_on_the_stroke_layer_and_cuttable()
    {
        var o = new SceneObject("Authored");
        foreach (var x in new[] { 0f, 2f, 4f }) new SceneObject("P", o).Transform.LocalPosition = new Vector2(x, 1);
        o.AddComponent<PrefabLine>();
        w.Frames(1);
        Assert.Equal("Penvale", o.LayerName);
        Assert.Equal(3, o.GetComponent<EdgeCollider>()!.PointCount);
        Assert.NotNull(o.GetComponent<ErasableLine>());
        Assert.NotNull(Physics.OverlapCircle(new Vector2(1, 1), 0.05f));
        o.GetComponent<ErasableLine>()!.CutCircle(new Vector2(4, 1), 0.5f);
        Assert.Equal(2, o.GetComponent<LineRenderer>()!.PositionCount);
    }
}
