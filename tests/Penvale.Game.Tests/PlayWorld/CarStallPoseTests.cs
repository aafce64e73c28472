using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// Poses a run can come to rest in where it can neither go on nor fail, built from one seed each in the play
/// scene: the shipped car released by its start button, strokes drawn through the pen, 0.02 s frames. Whatever
/// the car ends in, the player is never left waiting: the car keeps reaching new places, or the level fails
/// through its fail panel within a moment of the car's stall.
/// </summary>
public sealed class CarStallPoseTests
{
    public enum Pose
    {
        /// <summary>Driven into a wall, or dropped nose first beside one: it stands on an end against it, wheels spinning.</summary>
        OnItsEndAgainstAWall,
        /// <summary>A stroke drawn through the running car's body.</summary>
        StrokeThroughTheBody,
        /// <summary>Dropped onto a spring with a stroke drawn across above it.</summary>
        BetweenASpringAndAStroke,
        /// <summary>Falling up under reversed gravity, upside down, onto a ceiling.</summary>
        OnItsRoofUnderACeiling,
    }

    private const int Runs = 8;
    private const float RunSeconds = 12f;

    private static string Level(string objects) => $$$"""
    {"baseMaxInk": 300, "objects": [
      {"name": "StartPoint", "position": [-9, -2]},
      {"name": "EndPoint", "position": [9, 5]},
      {"name": "Floor", "template": "Blocks/StaticBlock", "position": [0, -3], "scale": [30, 2]},
      {{{objects}}},
      {"template": "LevelCanvas", "children": [{"template": "StartButton", "props": {"StartButton.targetCarID": "Red"}}]}
    ]}
    """;

    private static PlayWorldHost Open(string objects)
    {
        var w = new PlayWorldHost();
        w.Host.FrameSeconds = Time.FixedStep;
        var root = w.BuildLevel(Level(objects));
        w.Session.AdjustCamera(root.Find("StartPoint")!, root.Find("EndPoint")!);
        w.Frames(2);
        return w;
    }

    private static void Free(CarController car) => car.ChangeCarRotateState(false);

    /// <summary>Builds the pose's scene for one run and releases the car; returns what was done, for the message.</summary>
    private static (PlayWorldHost Host, string How) Build(Pose pose, Random rng)
    {
        switch (pose)
        {
            case Pose.OnItsEndAgainstAWall when rng.Next(2) == 0:
            {
                // Driven into a wall from a run-up: the front wheel climbs it and stands the car on its tail.
                float height = 0.9f + 2.5f * rng.NextSingle(), runUp = 0.5f + 4f * rng.NextSingle();
                var w = Open($$"""
                  {"name": "Wall", "template": "Blocks/StaticBlock", "position": [0, {{-2f + height / 2f}}], "scale": [1, {{height}}]},
                  {"name": "Car1", "template": "Car", "position": [{{-1.5f - runUp}}, -1.4]}
                """);
                w.PressStart();
                return (w, $"driven into a wall {height:0.0} high from {runUp:0.0} away");
            }
            case Pose.OnItsEndAgainstAWall:
            {
                float x = -6f + 3f * rng.NextSingle(), y = 0.5f + 3.5f * rng.NextSingle(), turn = -60f - 60f * rng.NextSingle();
                var w = Open($$"""
                  {"name": "Wall", "template": "Blocks/StaticBlock", "position": [-2.5, 0], "scale": [1, 6]},
                  {"name": "Car1", "template": "Car", "position": [{{x}}, {{y}}], "rotation": {{turn}}}
                """);
                w.PressStart();
                var car = w.Cars.Single();
                bool free = rng.Next(2) == 0;
                if (free) Free(car);
                float push = 3f * rng.NextSingle();
                foreach (var rb in car.GetComponentsInChildren<RigidBody>()) rb.Velocity = new Vector2(push, 0f);
                return (w, $"dropped at ({x:0.0}, {y:0.0}) turned {turn:0}, pushed {push:0.0} m/s{(free ? ", turning free" : "")}");
            }
            case Pose.StrokeThroughTheBody:
            {
                var w = Open("""{"name": "Car1", "template": "Car", "position": [-6, -1.4]}""");
                w.PressStart();
                int after = 20 + rng.Next(50);
                w.Frames(after);
                var c = w.Cars.Single().carBody!.Transform.Position;
                float dy = -0.25f + 0.5f * rng.NextSingle(), slope = -0.5f + rng.NextSingle();
                w.DrawStroke(new[] { c + new Vector2(-1.6f, dy - 1.6f * slope), c + new Vector2(1.6f, dy + 1.6f * slope) });
                return (w, $"stroke {after} frames after start, {dy:0.00} above the body's centre, slope {slope:0.00}");
            }
            case Pose.BetweenASpringAndAStroke:
            {
                float gap = 1.6f + 2.5f * rng.NextSingle(), x = -3f + 2f * rng.NextSingle();
                var w = Open($$"""
                  {"name": "Spring", "template": "Spring", "position": [{{x}}, -2]},
                  {"name": "Car1", "template": "Car", "position": [{{x}}, 0]}
                """);
                w.DrawStroke(new[] { new Vector2(x - 3f, -2f + gap), new Vector2(x + 3f, -2f + gap) });
                w.PressStart();
                return (w, $"spring at x={x:0.00}, stroke {gap:0.00} above it");
            }
            default:
            {
                float tilt = (rng.NextSingle() * 2f - 1f) * 30f, x = -4f + 8f * rng.NextSingle();
                var w = Open($$"""
                  {"name": "Ceiling", "template": "Blocks/StaticBlock", "position": [0, 4], "scale": [30, 1]},
                  {"name": "Car1", "template": "Car", "position": [{{x}}, 2.2]}
                """);
                w.PressStart();
                var car = w.Cars.Single();
                foreach (var rb in car.GetComponentsInChildren<RigidBody>()) rb.GravityScale = -rb.GravityScale;
                ReverseGravity.FlipCar(car.Transform);
                car.carBody!.Transform.Rotation = 180f + tilt;
                return (w, $"at x={x:0.00}, upside down turned {tilt:0} more");
            }
        }
    }

    [Theory]
    [InlineData(Pose.OnItsEndAgainstAWall, 11, true)]
    [InlineData(Pose.StrokeThroughTheBody, 12, false)] // the stroke sets the car beside it, so it drives on
    [InlineData(Pose.BetweenASpringAndAStroke, 13, true)]
    [InlineData(Pose.OnItsRoofUnderACeiling, 14, true)]
    public void A_car_that_comes_to_rest_short_of_its_goal_ends_the_run_through_the_fail_panel(Pose pose, int seed, bool stillHappens)
    {
        var rng = new Random(seed);
        var faults = new List<string>();
        bool posed = false;
        for (int run = 0; run < Runs; run++)
        {
            var (w, how) = Build(pose, rng);
            using (w)
            {
                var car = w.Cars.Single();
                var progress = car.GetComponent<CarProgress>()!;
                var panel = w.Session.failPanelUI!;
                for (int f = 0; f < RunSeconds / Time.FixedStep && !w.Session.HasFailed; f++)
                {
                    w.Frames(1);
                    posed |= progress.Stalled && car.carBody!.Transform.Position.Y > -2f;
                    // The fail check runs every 0.1 s of game time: a stall is answered within a few of them.
                    if (progress.SecondsWithoutProgress > CarProgress.StallSeconds + 0.3f && !w.Session.HasFailed)
                    {
                        faults.Add($"run {run} ({how}): stalled {progress.SecondsWithoutProgress:0.0} s at {car.carBody!.Transform.Position} and the run is still open");
                        break;
                    }
                }
                if (w.Session.HasFailed && !panel.ActiveSelf) faults.Add($"run {run} ({how}): failed without showing the fail panel");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        if (stillHappens) Assert.True(posed, $"no run of {pose} came to rest in the pose");
    }

    [Fact]
    public void A_car_waiting_for_its_start_button_keeps_the_run_open_however_long_another_car_stands()
    {
        using var w = Open("""
          {"name": "Wall", "template": "Blocks/StaticBlock", "position": [-4, -1], "scale": [1, 2]},
          {"name": "Car1", "template": "Car", "position": [-5.2, -1.4]},
          {"name": "Wall2", "template": "Blocks/StaticBlock", "position": [7, -1], "scale": [1, 2]},
          {"name": "Car2", "template": "Car", "position": [5, -1.4], "props": {"CarController.carID": "Late"}}
        """);
        // Only the red car's button is pressed: it drives into the wall and stands there.
        w.PressStart();
        w.Frames((int)((CarProgress.StallSeconds + 2f) / Time.FixedStep));
        Assert.True(w.Cars.Single(c => c.carID == "Red").GetComponent<CarProgress>()!.Stalled);
        Assert.False(w.Session.HasFailed, "the other car can still be released");

        foreach (var c in w.Cars) c.started = true;
        Assert.True(w.Host.RunUntil(() => w.Session.HasFailed, (int)((CarProgress.StallSeconds + 2f) / Time.FixedStep)),
            "with both cars released and standing, the run fails");
        Assert.True(w.Session.failPanelUI!.ActiveSelf);
    }

    [Fact]
    public void A_paused_level_does_not_count_the_pause_as_standing_still()
    {
        using var w = Open("""
          {"name": "Wall", "template": "Blocks/StaticBlock", "position": [-4, -1], "scale": [1, 2]},
          {"name": "Car1", "template": "Car", "position": [-5.2, -1.4]}
        """);
        w.PressStart();
        w.Frames((int)(2f / Time.FixedStep));
        w.Session.PauseGame();
        w.Frames((int)(3f * CarProgress.StallSeconds / Time.FixedStep));
        Assert.False(w.Session.HasFailed, "failed while paused");
        w.Session.UnpauseGame();
        Assert.True(w.Host.RunUntil(() => w.Session.HasFailed, (int)(CarProgress.StallSeconds / Time.FixedStep)),
            "standing at the wall after the pause, the run fails");
    }

    /// <summary>
    /// A stroke finished through a car, running or still held at its start, sets the car beside it: no part is left
    /// inside the stroke, the car is not thrown, and a road drawn through a held car's wheels carries it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0f, 0.0f)]   // through the body's middle, level
    [InlineData(false, 0.15f, 0.4f)]  // through the body, sloping
    [InlineData(false, -0.3f, -0.3f)] // through the wheels
    [InlineData(true, -0.45f, 0.0f)]  // a road through a waiting car's wheels
    [InlineData(true, 0.0f, 0.2f)]    // through a waiting car's body
    public void A_stroke_finished_through_a_car_sets_the_car_beside_it(bool held, float dy, float slope)
    {
        // Running, the car drives into a wall and stands there while the stroke is drawn.
        using var w = Open("""
          {"name": "Wall", "template": "Blocks/StaticBlock", "position": [-3.5, -1], "scale": [1, 2]},
          {"name": "Car1", "template": "Car", "position": [-6, -1.4]}
        """);
        if (!held) { w.PressStart(); w.Frames(100); }
        var car = w.Cars.Single();
        var body = car.carBody!.GetComponent<RigidBody>()!;
        var c = body.Position;
        w.DrawStroke(new[] { c + new Vector2(-2.5f, dy - 2.5f * slope), c + new Vector2(2.5f, dy + 2.5f * slope) });
        var stroke = w.Pen.lines.Single().GetComponent<EdgeCollider>()!;
        var parts = car.GetComponentsInChildren<Collider>().Where(p => !p.IsTrigger).ToList();
        foreach (var p in parts)
        {
            var onStroke = stroke.ClosestPoint(p.Bounds.Center);
            Assert.True(Vector2.Distance(p.ClosestPoint(onStroke), onStroke) > 0.01f, $"{p.Owner.Name} is left inside the stroke");
        }
        if (held) w.PressStart();
        float top = 0f;
        for (int i = 0; i < 25; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, car.GetComponentsInChildren<RigidBody>().Max(b => b.Velocity.Length()));
        }
        Assert.True(top < 6f, $"thrown at {top:0.0} m/s");
        var end = body.Position;
        float side = MathF.Sign(end.Y - stroke.ClosestPoint(end).Y);
        Assert.True(side > 0, $"the car ended below the stroke at {end}");
    }
}
