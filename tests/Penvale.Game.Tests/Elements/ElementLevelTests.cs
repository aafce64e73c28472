using System.Numerics;
using Penvale.Engine;
using Penvale.Game.Tests.PlayWorld;

namespace Penvale.Game.Tests.Elements;

/// <summary>
/// The element sample levels, played headless as the window plays them. Every level file is already played
/// with and without its hint by the shared level harness; here the element levels must also be quick (their
/// hint finishes within 20 s of game time on well under the ink supply), and the obvious stroke, a flat bridge
/// over the gap, must not solve the puzzle levels.
/// </summary>
public sealed class ElementLevelTests
{
    private const string Folder = "Prefabs/Levels/Samples/";

    [Theory]
    [InlineData("L04")]
    [InlineData("L05")]
    [InlineData("L06")]
    [InlineData("L07")]
    [InlineData("L08")]
    public void Hint_solves_the_level_quickly_on_little_ink(string level)
    {
        var o = LevelHarness.Play(Folder + level, drawHint: true, timeLimitSeconds: 20f);
        Assert.True(o.Completed, $"{level}: not solved within 20 s: {o.Detail}");
        Assert.True(o.InkUsed < o.InkCapacity / 2, $"{level}: hint needs {o.InkUsed:0.0} ink of {o.InkCapacity:0.0}");
    }

    public static IEnumerable<object[]> FlatBridges() => new[]
    {
        // The ball rides the bridge too and never reaches the button: the goal stays locked.
        new object[] { "L06", new[] { new Vector2(-2.6f, -2.05f), new Vector2(1.6f, -2.05f) } },
        // Driving over the dip misses the bomb's plate: the crates stay and block the way.
        new object[] { "L07", new[] { new Vector2(-7.1f, -2.05f), new Vector2(-0.9f, -2.05f) } },
        // Without a kick the boosted car flies under the gravity field.
        new object[] { "L08", new[] { new Vector2(-3.1f, -2.05f), new Vector2(4f, -2.05f) } },
    };

    [Theory]
    [MemberData(nameof(FlatBridges))]
    public void A_flat_bridge_over_the_gap_does_not_solve_it(string level, Vector2[] stroke)
    {
        using var w = new PlayWorldHost(Folder + level);
        Assert.NotNull(w.Level);
        w.Frames(2);
        w.DrawStroke(stroke);
        Assert.Single(w.Pen.lines);
        w.PressStart();
        bool done = w.Engine.RunUntil(() => w.Session.levelCompleted, 60 * 15);
        Assert.False(done, $"{level}: a flat bridge solves it; car at {w.Cars[0].carBody!.Transform.Position}");
    }
}
