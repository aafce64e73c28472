using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

/// <summary>
/// The shipped car dropped or driven onto a random stroke, hundreds of times from one seed: any length, slope
/// and wiggle, any speed, angle and spin, upside down, and mirrored by a gravity reversal (falling up onto the
/// stroke from below). A wheel or the body must never end up on the far side of the stroke, and no body may
/// reach an absurd speed. And a car that lands upside down settles on its roof or side.
/// </summary>
public sealed class CarOnStrokeFuzzTests : ElementTestBase
{
    private const int Runs = 400;
    private const int StepsPerRun = 150; // 3 s
    private const float EndMargin = 1f;

    private sealed record Stroke(SceneObject Obj, Vector2[] Points)
    {
        /// <summary>Height of the stroke at x (it runs left to right), or null outside it.</summary>
        public float? HeightAt(float x)
        {
            if (x < Points[0].X || x > Points[^1].X) return null;
            for (int i = 1; i < Points.Length; i++)
                if (x <= Points[i].X)
                {
                    var a = Points[i - 1]; var b = Points[i];
                    return a.Y + (b.Y - a.Y) * ((x - a.X) / Math.Max(1e-6f, b.X - a.X));
                }
            return Points[^1].Y;
        }
    }

    private static Stroke MakeStroke(Random rng)
    {
        float length = 3.5f + 9f * rng.NextSingle();
        float slope = (rng.NextSingle() * 2f - 1f) * 30f * MathF.PI / 180f;
        float wiggle = 0.3f * rng.NextSingle(), wavelength = 1f + 3f * rng.NextSingle();
        // Points about as far apart as the pen puts them.
        float step = 0.06f + 0.1f * rng.NextSingle();
        int n = (int)(length / step) + 1;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float x = -length / 2 + i * step;
            pts[i] = new Vector2(x, x * MathF.Tan(slope) + wiggle * MathF.Sin(MathF.Tau * x / wavelength));
        }
        var o = new SceneObject("Line") { LayerName = GameLayers.Penvale };
        o.AddComponent<EdgeCollider>(e => { e.SetPoints(pts); e.Material = PlayWorldTemplates.StrokeMaterial; });
        return new Stroke(o, pts);
    }

    private sealed record Car(SceneObject Root, RigidBody[] Parts);

    private static Car MakeCar(Random rng, Stroke stroke, bool reversed, out string how, out float speed)
    {
        float x = stroke.Points[0].X + 0.5f + (stroke.Points[^1].X - stroke.Points[0].X - 1f) * rng.NextSingle();
        float above = 1.8f + 2f * rng.NextSingle();
        float y = stroke.HeightAt(x)!.Value + (reversed ? -above : above);
        float angle = 360f * rng.NextSingle();
        bool driving = rng.Next(2) == 0;
        SceneObject root;
        using (Penvale.Engine.Engine.Current.DeferCreation())
        {
            root = PlayWorldTemplates.Car(null);
            root.Transform.Position = new Vector2(x, y);
            root.Transform.Rotation = angle;
            root.GetComponent<CarController>()!.started = true;
        }
        var parts = new[] { root.Find("CarBody")!, root.Find("Wheel1")!, root.Find("Wheel2")! }.Select(o => o.GetComponent<RigidBody>()!).ToArray();
        if (reversed)
        {
            foreach (var p in parts) p.GravityScale = -p.GravityScale;
            ReverseGravity.FlipCar(root.Transform);
            root.Transform.Rotation = angle;
        }
        if (!driving)
            foreach (var j in root.GetComponentsInChildren<WheelJoint>()) j.UseMotor = false;
        speed = 22f * rng.NextSingle();
        float dir = MathF.Tau * rng.NextSingle();
        var v = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
        float spin = (rng.NextSingle() * 2f - 1f) * 720f;
        bool free = rng.Next(2) == 0;
        foreach (var p in parts) p.Velocity = v;
        if (free) { root.GetComponent<CarController>()!.ChangeCarRotateState(false); parts[0].AngularVelocity = spin; }
        how = $"x={x:0.00} y={y:0.00} angle={angle:0} v=({v.X:0.0},{v.Y:0.0}) spin={(free ? spin : 0):0} {(driving ? "driving" : "dropped")}{(reversed ? " reversed" : "")}";
        return new Car(root, parts);
    }

    [Fact]
    public void The_car_never_ends_up_on_the_far_side_of_a_stroke_it_fell_or_drove_onto()
    {
        GameLayers.Define();
        var rng = new Random(20261231);
        var failures = new List<string>();
        for (int run = 0; run < Runs; run++)
        {
            var stroke = MakeStroke(rng);
            bool reversed = run % 4 == 3;
            var car = MakeCar(rng, stroke, reversed, out var how, out float speed);
            Steps(1);
            // The side of the stroke each part started on, and whether it was over the stroke's inner part.
            var side = new float[car.Parts.Length];
            for (int i = 0; i < car.Parts.Length; i++) side[i] = reversed ? -1f : 1f;
            string? failure = null;
            for (int step = 0; step < StepsPerRun && failure is null; step++)
            {
                Steps(1);
                // No part may move faster than its start and a free fall since then allow (and a little more).
                float maxSpeed = speed + 9.81f * (step + 2) * Time.FixedStep + 3f;
                for (int i = 0; i < car.Parts.Length && failure is null; i++)
                {
                    var p = car.Parts[i].Position;
                    if (car.Parts[i].Velocity.Length() > maxSpeed)
                        failure = $"{car.Parts[i].Owner.Name} reached {car.Parts[i].Velocity.Length():0.0} m/s";
                    // Only over the stroke's inner part: tumbling round an end, a car may pass below legitimately
                    // (its body reaches about a metre from its centre).
                    if (p.X < stroke.Points[0].X + EndMargin || p.X > stroke.Points[^1].X - EndMargin) { side[i] = 0f; continue; }
                    float now = MathF.Sign(p.Y - stroke.HeightAt(p.X)!.Value);
                    if (side[i] != 0f && now != 0f && now != side[i])
                        failure = $"{car.Parts[i].Owner.Name} passed through the stroke at step {step}, at {p}";
                    if (side[i] == 0f) side[i] = now;
                }
            }
            if (failure is not null) failures.Add($"run {run} ({how}): {failure}");
            SceneObject.DestroyImmediate(car.Root);
            SceneObject.DestroyImmediate(stroke.Obj);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Runs} runs failed:\n" + string.Join("\n", failures.Take(10)));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 25f)]
    [InlineData(true, 0f)]
    [InlineData(true, -25f)]
    public void A_car_upside_down_on_a_flat_stroke_comes_to_rest_on_its_roof_or_side(bool mirrored, float tilt)
    {
        GameLayers.Define();
        var pts = Enumerable.Range(0, 101).Select(i => new Vector2(-5f + i * 0.1f, 0f)).ToArray();
        var stroke = new SceneObject("Line") { LayerName = GameLayers.Penvale };
        stroke.AddComponent<EdgeCollider>(e => { e.SetPoints(pts); e.Material = PlayWorldTemplates.StrokeMaterial; });
        SceneObject root;
        using (Engine.DeferCreation())
        {
            root = PlayWorldTemplates.Car(null);
            root.Transform.Position = new Vector2(0f, mirrored ? -1.2f : 1.2f);
            root.Transform.Rotation = 180f + tilt;
            root.GetComponent<CarController>()!.started = true;
        }
        var body = root.Find("CarBody")!.GetComponent<RigidBody>()!;
        if (mirrored)
        {
            foreach (var rb in root.GetComponentsInChildren<RigidBody>()) rb.GravityScale = -rb.GravityScale;
            ReverseGravity.FlipCar(root.Transform);
            root.Transform.Rotation = 180f + tilt;
        }
        Steps(4 * 50);
        float up = mirrored ? -1f : 1f;
        float height = body.Position.Y * up;
        Assert.True(body.Velocity.Length() < 0.05f && MathF.Abs(body.AngularVelocity) < 3f,
            $"still moving after 4 s: v={body.Velocity.Length():0.00} m/s, w={body.AngularVelocity:0} deg/s, at {body.Position}");
        // The car's own up (its wheels' side), mirrored cars included, points down or sideways: roof or side.
        float r = body.Transform.Rotation * Mathx.Deg2Rad;
        var bodyUp = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * MathF.Sign(root.Transform.LocalScale.Y);
        Assert.True(Vector2.Dot(bodyUp, new Vector2(0, up)) < 0.3f,
            $"the car is back on its wheels or balancing on one (rotation {body.Transform.Rotation:0}°, centre {height:0.00} above the stroke)");
        // On its roof the body's centre is about half its height up, on its side about half its width;
        // balancing on a wheel it would stand higher.
        Assert.True(height < PlayWorldTemplates.BodyWidth / 2f + 0.15f, $"the body rests {height:0.00} above the stroke: not on its roof or side");
    }

    /// <summary>
    /// A car that tumbles onto the ground (a rocket pad or a spring throws it over) rolls and settles; its
    /// running motors and the sliding centre of mass must never pump it into the air. Seeded spins and tilts.
    /// </summary>
    [Fact]
    public void A_tumbling_car_on_the_ground_never_climbs_into_the_air()
    {
        GameLayers.Define();
        var rng = new Random(2718);
        var faults = new List<string>();
        for (int run = 0; run < 24; run++)
        {
            var ground = Ground(-30, 30, 0, "Ground" + run);
            SceneObject root;
            using (Engine.DeferCreation())
            {
                root = PlayWorldTemplates.Car(null);
                root.Transform.Position = new Vector2(0f, 1.6f);
                root.Transform.Rotation = 110f + 140f * rng.NextSingle();
                root.GetComponent<CarController>()!.started = true;
            }
            Steps(1);
            // Landing on its roof or a corner, turning over as a thrown car does.
            float spin = (rng.Next(2) == 0 ? -1f : 1f) * (100f + 300f * rng.NextSingle());
            var body = root.Find("CarBody")!.GetComponent<RigidBody>()!;
            foreach (var rb in root.GetComponentsInChildren<RigidBody>()) { rb.AngularVelocity = spin; rb.Velocity = new Vector2(8f * rng.NextSingle(), -2f * rng.NextSingle()); }
            float top = 0f;
            for (int i = 0; i < 250; i++) { Steps(1); top = MathF.Max(top, body.Position.Y); }
            if (top > 3f) faults.Add($"run {run}: spin {spin:0} deg/s rose to {top:0.0}");
            SceneObject.DestroyImmediate(root);
            SceneObject.DestroyImmediate(ground.Owner);
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>
    /// Poses a run can hang in without going on or failing: the car rolled up to the end of a stroke or a block's
    /// corner until one wheel is past it, driving or with its motors off, tilted either way. It must not stay
    /// balanced there: after 4 s it has gone over the end or stands on both wheels (a car with its motors off may
    /// also tip and rest on the end, but not hang level over nothing because its rotation was still held).
    /// </summary>
    [Fact]
    public void A_car_over_the_end_of_a_stroke_or_a_corner_does_not_stay_balanced_on_one_wheel()
    {
        GameLayers.Define();
        var rng = new Random(3141);
        var faults = new List<string>();
        for (int run = 0; run < 24; run++)
        {
            bool corner = run % 2 == 1;
            SceneObject support;
            if (corner) support = Ground(-10f, 0f, 0f, "Corner" + run).Owner;
            else
            {
                var pts = Enumerable.Range(0, 101).Select(i => new Vector2(-10f + i * 0.1f, 0f)).ToArray();
                support = new SceneObject("Line" + run) { LayerName = GameLayers.Penvale };
                support.AddComponent<EdgeCollider>(e => { e.SetPoints(pts); e.Material = PlayWorldTemplates.StrokeMaterial; });
            }
            // The car's centre just short of the end, at the end or just past it: one wheel over the edge.
            float x = -0.6f + 1.0f * rng.NextSingle();
            float tilt = (rng.NextSingle() * 2f - 1f) * 20f;
            bool driving = rng.Next(2) == 0;
            SceneObject root;
            using (Engine.DeferCreation())
            {
                root = PlayWorldTemplates.Car(null);
                root.Transform.Position = new Vector2(x, 0.75f);
                root.Transform.Rotation = tilt;
                root.GetComponent<CarController>()!.started = true;
            }
            if (!driving)
                foreach (var j in root.GetComponentsInChildren<WheelJoint>()) j.UseMotor = false;
            var body = root.Find("CarBody")!.GetComponent<RigidBody>()!;
            Steps(4 * 50);
            var p = body.Position;
            float r = MathF.Abs(((body.Transform.Rotation % 360f) + 540f) % 360f - 180f);
            var wheels = new[] { root.Find("Wheel1")!, root.Find("Wheel2")! }.Select(o => o.Transform.Position).ToArray();
            bool over = p.Y < -1f;
            bool level = r < 12f;
            // A wheel whose centre is more than its radius past the end has nothing under it.
            bool hanging = wheels.Any(w => w.X > PlayWorldTemplates.WheelRadius + 0.05f);
            bool moving = body.Velocity.Length() > 0.5f;
            // Driving, the car rests only standing on both wheels; with its motors off it may also tip and rest on
            // the end, but never hang level over it.
            bool stuck = driving ? !(level && !hanging) : level && hanging;
            if (!over && !moving && stuck)
                faults.Add($"run {run} ({(corner ? "corner" : "stroke end")}, x={x:0.00}, tilt={tilt:0}, {(driving ? "driving" : "motors off")}): rests at {p} turned {body.Transform.Rotation:0}, wheels at {wheels[0]} and {wheels[1]}");
            SceneObject.DestroyImmediate(root);
            SceneObject.DestroyImmediate(support);
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
