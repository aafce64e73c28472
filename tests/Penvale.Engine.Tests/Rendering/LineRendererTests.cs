/*
 * Checks where a LineRenderer puts its points, how large its bounds are and which primitives it
 * draws. Line builds a child under a moved, rotated and scaled parent, so that the world points
 * depend on the whole chain. The tests read WorldPoints or WorldBounds, change one input and read
 * again, which catches a cached result that was not renewed. Drawing is checked by calling Draw
 * with a RecordingRenderer, without running a frame.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer Line(bool worldSpace, out SceneObject child)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector2(10, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector2(2, 2);
        child = new SceneObject("Line", parent);
        child.Transform.LocalPosition = new Vector2(1, 0);
        var lr = child.AddComponent<LineRenderer>(l => l.UseWorldSpace = worldSpace);
        lr.SetPositions([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)]);
        return lr;
    }

    [Fact]
    public void LocalPointsFollowTheWholeTransformChainAndWorldPointsDoNot()
    {
        using var host = new HeadlessHost();
        // The third point (1, 1) is scaled to (2, 2), turned by 90° to (-2, 2) and added to (10,
        // 2), which gives (8, 4).
        var local = Line(worldSpace: false, out var child);
        // child sits at parent + rot90(2*(1,0)) = (10,2); its frame is rotated 90° and scaled 2
        Assert.Equal([new Vector2(10, 2), new Vector2(10, 4), new Vector2(8, 4)], Round(local.WorldPoints()));

        child.Parent!.Transform.Position = new Vector2(0, 0); // moving the parent moves the cached points
        Assert.Equal([new Vector2(0, 2), new Vector2(0, 4), new Vector2(-2, 4)], Round(local.WorldPoints()));

        local.SetPosition(2, new Vector2(0, 0));
        // A local point at the origin lands on the child's own position, now (0, 2).
        Assert.Equal(new Vector2(0, 2), Round(local.WorldPoints())[2]);

        var world = Line(worldSpace: true, out _);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)], Round(world.WorldPoints()));
        // Switching the space must also renew points already computed, here from (0, 0) to (10,
        // 2).
        world.UseWorldSpace = false;
        Assert.Equal(new Vector2(10, 2), Round(world.WorldPoints())[0]);
    }

    [Fact]
    public void BoundsIncludeHalfTheWidestWidth()
    {
        using var host = new HeadlessHost();
        var lr = new SceneObject("L").AddComponent<LineRenderer>(l => { l.StartWidth = 0.2f; l.EndWidth = 1f; });
        lr.SetPositions([new Vector2(-1, 0), new Vector2(3, 2)]);
        var b = lr.WorldBounds;
        // The widest width is 1, so 0.5 is added on each side: x starts at -1 - 0.5, and the width
        // is 4 + 1.
        Assert.Equal(-1.5f, b.X, 4); Assert.Equal(-0.5f, b.Y, 4);
        Assert.Equal(5f, b.Width, 4); Assert.Equal(3f, b.Height, 4);
        // Kept between frames, the bounds still follow a new point, a new width and a moved object.
        lr.AddPoint(new Vector2(5, 2));
        // The points now span -1 to 5, and 6 + 1 = 7.
        Assert.Equal(7f, lr.WorldBounds.Width, 4);
        lr.Width = 2f;
        Assert.Equal(-2f, lr.WorldBounds.X, 4);
        lr.UseWorldSpace = false;
        lr.Transform.Position = new Vector2(10, 0);
        // The leftmost point moves to -1 + 10 = 9, less half the width of 2.
        Assert.Equal(8f, lr.WorldBounds.X, 4);
    }

    [Fact]
    public void UniformLineIsOnePolylineAndGradientIsSegmentsWithJoins()
    {
        using var host = new HeadlessHost();
        var lr = new SceneObject("L").AddComponent<LineRenderer>(l => { l.Width = 0.5f; l.Color = Color.Blue; });
        lr.SetPositions([new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0)]);
        var r = new RecordingRenderer();
        lr.Draw(r);
        Assert.Equal(["Polyline 3 w0.5 #0000FFFF round from 0,0"], r.Calls);

        lr.StartColor = Color.Black; lr.EndColor = Color.White;
        lr.StartWidth = 0f; lr.EndWidth = 1f;
        lr.Material = new Material { Color = new Color(1, 0, 0), Blend = BlendStyle.Additive };
        r.Calls.Clear();
        // Each segment takes the width and colour at its middle, a quarter and three quarters
        // along. A quarter of 255 is 63.75, rounded to hex 40, and the red material clears green
        // and blue. The join sits halfway, where the width is 0.5, so its radius is 0.25.
        lr.Draw(r);
        Assert.Equal(BlendStyle.Additive, r.Blend);
        Assert.Equal(2, r.Calls.Count(c => c.StartsWith("Line")));
        Assert.Contains("Line 0,0 1,0 w0.25 #400000FF", r.Calls);   // quarter of the way: width .25, colour .25 grey tinted red
        Assert.Contains("Line 1,0 2,0 w0.75 #BF0000FF", r.Calls);
        Assert.Contains("Circle 1,0 r0.25 #800000FF", r.Calls);      // the join
        Assert.Contains("Circle 2,0 r0.5 #FF0000FF", r.Calls);       // the end cap
    }

    /// <summary>
    /// Rounding hides the float error of the rotation, and adding 0f turns a negative zero into
    /// plain zero.
    /// </summary>
    private static Vector2[] Round(ReadOnlySpan<Vector2> ps) =>
        ps.ToArray().Select(p => new Vector2(MathF.Round(p.X, 3) + 0f, MathF.Round(p.Y, 3) + 0f)).ToArray();
}
