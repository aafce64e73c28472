/*
 * Runs the car template in a headless play world and checks how it moves. Each test builds a
 * PlayWorldHost, loads a campaign level or a small JSON level, and advances it with Frames, so
 * physics and scripts only move on when the test asks. Strokes are drawn before PressStart, and
 * the body's position and velocity are then sampled frame by frame, because peaks and closest
 * approaches would be lost in the final state. The last two tests press no start button: one sets
 * the started flag itself, the other leaves the car waiting.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>The car template as tuned: it climbs drawn slopes, stays on strokes at any speed it reaches, waits until started.</summary>
public sealed class CarTests
{
    /// <summary>
    /// The car's origin rides 0.7 above its ground, so y -1.3 puts it on a shelf top at -2 (centre
    /// -3 plus half of height 2). The slope test starts its stroke at that same height; move one
    /// and the others must follow.
    /// </summary>
    private const string Shelf = """
        {"objects":[
          {"template":"Blocks/StaticBlock","position":[-9,-3],"scale":[8,2]},
          {"name":"Car","template":"Car","position":[-11,-1.3]},
          {"template":"LevelCanvas","children":[{"template":"StartButton","props":{"StartButton.targetCarID":"Red"}}]}
        ]}
        """;

    private static RigidBody Body(CarController car) => car.carBody!.GetComponent<RigidBody>()!;

    [Fact]
    public void A_rocket_fitted_by_the_level_shows_on_its_car_before_start()
    {
        using var w = new PlayWorldHost("Prefabs/Levels/Campaign/C12");
        w.Frames(3);
        // Single also fails the test when no car, or more than one, carries a fitted engine.
        var car = w.Cars.Single(c => c.GetComponentInChildren<FittedEngine>() is not null);
        var casing = car.carBody!.Find("RocketCasing");
        Assert.NotNull(casing);
        var look = casing!.GetComponent<SpriteRenderer>()!;
        Assert.True(casing.ActiveInHierarchy && look.Enabled && look.Sprite is not null, "the casing is drawn before start");
        Assert.True(w.Camera.ViewRect().Contains(casing.Transform.Position), "and inside the frame");
        w.PressStart();
        w.Frames(10);
        Assert.True(casing.ActiveInHierarchy, "and stays on the running car");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(-25f)]
    public void Car_drives_along_a_drawn_slope_from_the_shelf_to_its_end(float slopeDeg)
    {
        using var w = new PlayWorldHost();
        w.BuildLevel(Shelf);
        w.Frames(2);
        float rad = slopeDeg * Mathx.Deg2Rad;
        var start = new Vector2(-5.5f, -2f);
        // The stroke is 12 units long whatever its angle, so its reach in x shrinks with the
        // slope: at 30° it ends near (4.9, 4).
        var end = start + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 12f;
        w.DrawStroke(new[] { start, end });
        w.PressStart();
        var body = Body(w.Cars[0]);
        float lowest = float.MaxValue;
        int frames = 0;
        for (; frames < 480 && body.Position.X < end.X - 1.5f; frames++)
        {
            w.Frames(1);
            // Measures the vertical gap between the body and the stroke's line at the same x, from
            // one unit past the start. If the car never gets that far, lowest keeps its huge
            // initial value, so the arrival check has to come first.
            if (body.Position.X > start.X + 1)
                lowest = MathF.Min(lowest, body.Position.Y - (start.Y + (body.Position.X - start.X) * MathF.Tan(rad)));
        }
        Assert.True(body.Position.X >= end.X - 1.5f, $"car stopped at {body.Position} on a {slopeDeg}° slope");
        Assert.True(lowest > 0.3f, $"car sank to {lowest:0.00} above the stroke");
        // Responsive: on every slope up to 30° it keeps near its cruising speed (12 units in well under 8 s).
        Assert.True(frames < 400, $"took {frames} frames");
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void Car_dropped_onto_a_stroke_lands_on_it_instead_of_passing_through(float height)
    {
        using var w = new PlayWorldHost();
        // Three dollar signs make only triple braces interpolate, leaving the JSON's own braces
        // literal. The invariant culture keeps a decimal point in the number on every machine.
        w.BuildLevel($$$"""
            {"objects":[
              {"name":"Car","template":"Car","position":[0,{{{height.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}]},
              {"template":"LevelCanvas","children":[{"template":"StartButton","props":{"StartButton.targetCarID":"Red"}}]}
            ]}
            """);
        w.Camera.OrthographicSize = 40f;
        w.Frames(2);
        w.DrawStroke(new[] { new Vector2(-14f, -3f), new Vector2(14f, -3f) }, step: 1f);
        var car = w.Cars[0];
        // With the motors off the wheels don't drive the car along the stroke, leaving a plain
        // drop.
        foreach (var j in car.GetComponentsInChildren<WheelJoint>()) j.UseMotor = false;
        w.PressStart();
        float fastest = 0;
        var body = Body(car);
        for (int i = 0; i < 240; i++) { w.Frames(1); fastest = MathF.Max(fastest, body.Velocity.Length()); }
        // Guards against a landing too gentle to prove anything: from height 30, free fall gives
        // about 24.3, so at least 19.4 is required.
        Assert.True(fastest > MathF.Sqrt(2 * 9.81f * height) * 0.8f, $"fell at only {fastest:0.0}");
        Assert.True(body.Position.Y > -3f, $"car went through the stroke: {body.Position}");
        foreach (var wheel in car.GetComponentsInChildren<CircleCollider>()) Assert.True(wheel.Transform.Position.Y > -3f);
    }

    [Fact]
    public void Boosted_car_at_its_top_speed_stops_at_a_drawn_wall()
    {
        using var w = new PlayWorldHost();
        w.BuildLevel("""
            {"objects":[
              {"template":"Blocks/StaticBlock","position":[0,-3],"scale":[40,2]},
              {"name":"Car","template":"Car","position":[-12,-1.3]},
              {"template":"LevelCanvas","children":[{"template":"StartButton","props":{"StartButton.targetCarID":"Red"}}]}
            ]}
            """);
        w.Frames(2);
        w.DrawStroke(new[] { new Vector2(8f, -2f), new Vector2(8f, 4f) }, step: 0.3f);
        var car = w.Cars[0];
        var module = car.Owner.AddComponent<CarEngineModule>();
        // The 10 passed here is the speed cap checked below, with 0.001 allowed for rounding.
        module.Arm(40f, 10f, -1f, car);
        w.PressStart();
        var body = Body(car);
        float fastest = 0;
        for (int i = 0; i < 300; i++) { w.Frames(1); fastest = MathF.Max(fastest, body.Velocity.Length()); }
        Assert.True(fastest > 8f, $"top speed {fastest:0.0}");
        Assert.True(fastest <= 10.001f, $"speed cap broken: {fastest:0.000}");
        Assert.True(body.Position.X < 8f, $"car went through the wall: {body.Position}");
    }

    [Fact]
    public void Car_is_held_still_until_started_and_again_when_stopped()
    {
        using var w = new PlayWorldHost();
        // The car hangs in mid-air with nothing beneath it, so any lapse in holding it shows up as
        // a fall.
        w.BuildLevel("""{"objects":[{"name":"Car","template":"Car","position":[2,5]}]}""");
        var car = w.Cars[0];
        var body = Body(car);
        var p0 = body.Position;
        w.Frames(60);
        Assert.Equal(p0, body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(car.cantRotate);

        car.started = true;
        w.Frames(30);
        Assert.True(body.Position.Y < p0.Y - 0.5f, "a started car falls");
        Assert.True(Vector2.Distance(body.Position, car.Transform.Position) < 0.3f, "the root follows the body");

        car.started = false;
        // One frame lets the stop take effect before the resting position is recorded.
        w.Frames(1);
        var p1 = body.Position;
        w.Frames(30);
        Assert.Equal(p1, body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, -0.5f)]
    [InlineData(45f, 1f, 0.35f, -0.5f)]
    [InlineData(-90f, 1f, -0.7f, -0.5f)]
    [InlineData(120f, 1f, 0.7f, -0.5f)]
    [InlineData(0f, -1f, 0f, 0.5f)]
    [InlineData(45f, -1f, -0.35f, 0.5f)]
    public void Centre_of_mass_slides_with_the_tilt_and_mirrors_when_flipped(float tilt, float rootScaleY, float x, float y)
    {
        using var w = new PlayWorldHost();
        w.BuildLevel("""{"objects":[{"name":"Car","template":"Car","position":[0,5]}]}""");
        var car = w.Cars[0];
        w.Frames(2);
        car.Transform.LocalScale = new Vector2(1f, rootScaleY);
        car.carBody!.Transform.Rotation = tilt;
        w.Frames(2);
        var com = Body(car).CenterOfMass;
        Assert.True(Vector2.Distance(com, new Vector2(x, y)) < 0.01f, $"centre of mass {com}, expected ({x}, {y})");
    }
}
