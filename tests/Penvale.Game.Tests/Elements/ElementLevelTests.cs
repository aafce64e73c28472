using System.Numerics;
using Penvale.Engine;
using Penvale.Game.Tests.PlayWorld;

namespace Penvale.Game.Tests.Elements;

/// <summary>The element sample levels, played headless as the window plays them: their hints solve them, and start alone does not.</summary>
public sealed class ElementLevelTests
{
    public static IEnumerable<object[]> Levels() => new[] { "L04", "L05" }.Select(l => new object[] { l });

    private static bool Play(string level, bool drawHint, out string state)
    {
        using var w = new PlayWorldHost("Prefabs/Levels/Transport/" + level);
        var root = w.Level ?? throw new InvalidOperationException("level did not load: " + string.Join(" | ", w.Logs.Lines.TakeLast(5)));
        w.Frames(2);
        if (drawHint)
        {
            var hint = root.Transform.Children.First(c => c.Owner.Name.StartsWith("Hint")).Owner;
            foreach (var line in hint.GetComponentsInChildren<LineRenderer>(includeInactive: true))
                w.DrawStroke(line.WorldPoints().ToArray());
        }
        w.PressStart();
        var goals = root.GetComponentsInChildren<FinalLine>();
        bool done = w.Engine.RunUntil(() => goals.All(g => g.hasTriggered), 60 * 20);
        var body = w.Cars[0].carBody!.Transform.Position;
        state = $"car at {body}, ink used {w.Pen.totalLength:0.0}";
        return done;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Hint_solves_the_level(string level)
    {
        Assert.True(Play(level, true, out var state), $"{level}: not solved, {state}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Start_without_a_stroke_does_not_solve_it(string level)
    {
        Assert.False(Play(level, false, out var state), $"{level}: solved without drawing, {state}");
    }
}
