/*
 * Drives the two-wheeled car from MakeCar over strokes and checks that chassis, wheels and joints
 * stay together through driving, teleporting and mirroring. Each test lets the car settle or gain
 * speed first, applies one change to the whole car, then compares each wheel with its spot from
 * WheelSpots, carried into world space by the root's transform. Chassis and wheels are separate
 * bodies, so a change has to reach all three. MirrorByScale flips the root and restores matching
 * motion; the ceiling test makes its changes by hand because it also stops the car and reverses
 * gravity.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Physics;

public sealed class CarAndMovesTests : PhysicsTestBase
{
    [Fact]
    public void Car_drives_along_a_drawn_stroke_past_the_goal()
    {
        Stroke(-5f, 40f, 0f);
        var car = MakeCar(new Vector2(0f, 1.2f));
        // Stops as soon as the car passes x = 15 and returns false if 600 frames were not enough.
        bool passed = Engine.RunUntil(() => car.Body.Position.X > 15f, 600, Time.FixedStep);
        Assert.True(passed, $"car reached only x={car.Body.Position.X:0.00}");
        Assert.True(car.Body.Position.Y > -0.5f, "car fell through the stroke");
        // Compared exactly: after a step the root's transform must hold its body's own position.
        Assert.Equal(car.Body.Position, car.Root.Transform.Position);
        foreach (var w in car.Wheels) Assert.True(w.Transform.Position.Y > 0f, "wheel fell through the stroke");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Teleport_moves_every_body_by_the_offset_and_keeps_velocities()
    {
        Stroke(-5f, 60f, 0f);
        var car = MakeCar(new Vector2(0f, 1.2f));
        Steps(120);
        var all = new[] { car.Body }.Concat(car.Wheels).ToArray();
        var before = all.Select(b => (p: b.Position, v: b.Velocity)).ToArray();
        // A standing car would pass the velocity checks below without proving anything.
        Assert.True(before[0].v.X > 1f, "car should be moving");

        var offset = new Vector2(10f, 3f);
        PhysicsMoves.Teleport(car.Root, offset);
        // Checked before any further step, so gravity, motors and contacts have had no chance to
        // alter the values.
        for (int i = 0; i < all.Length; i++)
        {
            Assert.True(Vector2.Distance(before[i].p + offset, all[i].Position) < 1e-3f, $"body {i} not moved by the offset");
            Assert.True(Vector2.Distance(before[i].v, all[i].Velocity) < 1e-3f, $"body {i} lost its velocity");
        }

        // The joints hold together after the jump: wheels stay at their anchors.
        Steps(60);
        for (int i = 0; i < 2; i++)
        {
            var expected = car.Root.Transform.TransformPoint(WheelSpots[i]);
            // The tolerance leaves room for wheels moving on their joints while the car drives
            // over bumps.
            Assert.True(Vector2.Distance(expected, car.Wheels[i].Position) < 0.3f, "wheel left its joint");
        }
    }

    /// <summary>Mirrors the car left to right by its root's x scale, with its motion and motors.</summary>
    private static void MirrorByScale(SceneObject root)
    {
        var bodies = root.GetComponentsInChildren<RigidBody>(includeInactive: true);
        // ToList reads the velocities now. A lazy query would read them in the last loop, after
        // the flip and the sync.
        var state = bodies.Select(b => (b, v: b.Velocity, w: b.AngularVelocity)).ToList();
        var s = root.Transform.LocalScale;
        root.Transform.LocalScale = new Vector2(-s.X, s.Y);
        // A reflection reverses the sense of rotation, so the motors turn the other way: -720
        // becomes 720.
        foreach (var j in root.GetComponentsInChildren<WheelJoint>(includeInactive: true)) j.MotorSpeed = -j.MotorSpeed;
        // Hands the flipped transforms to the bodies at once. The velocities are written
        // afterwards so that the mirrored values are the ones that stay.
        Engine.Current.Physics.SyncTransforms();
        // Mirroring in x flips the x velocity and the spin but keeps y: (3, 0.1) becomes (-3,
        // 0.1).
        foreach (var (b, v, w) in state) { b.Velocity = new Vector2(-v.X, v.Y); b.AngularVelocity = -w; }
    }

    [Fact]
    public void Mirrored_car_keeps_its_wheels_and_drives_the_other_way()
    {
        // The stroke reaches 40 units both ways because the car drives right, then left, then
        // right again.
        Stroke(-40f, 40f, 0f, count: 80);
        var car = MakeCar(new Vector2(0f, 1.2f));
        Steps(100);
        Assert.True(car.Body.Velocity.X > 1f);

        MirrorByScale(car.Root);
        // A scale of (-1, 1) flips one axis, which gives the sign -1; two flips would cancel out.
        Assert.Equal(-1f, car.Root.Transform.MirrorSign);
        Assert.True(car.Body.Velocity.X < -1f, "velocity is mirrored with the car");
        Assert.All(car.Joints, j => Assert.Equal(720f, j.MotorSpeed));
        for (int i = 0; i < 2; i++)
        {
            // Wheel spots swap sides in world space.
            var expected = car.Root.Transform.TransformPoint(WheelSpots[i]);
            Assert.True(Vector2.Distance(expected, car.Wheels[i].Position) < 0.15f, $"wheel {i} is not at its mirrored anchor");
        }

        float x0 = car.Body.Position.X;
        Steps(150);
        Assert.True(car.Body.Position.X < x0 - 3f, $"mirrored car should drive toward -x (from {x0:0.00} to {car.Body.Position.X:0.00})");
        Assert.True(car.Body.Position.Y > -0.5f);
        for (int i = 0; i < 2; i++)
        {
            var expected = car.Root.Transform.TransformPoint(WheelSpots[i]);
            Assert.True(Vector2.Distance(expected, car.Wheels[i].Position) < 0.3f, $"wheel {i} left its mirrored anchor");
        }
        Assert.True(car.Joints[0].JointSpeed > 100f, "joint speed reads in the motor's sense");

        // Mirroring back restores the original direction.
        MirrorByScale(car.Root);
        // Long enough to brake the leftward motion and pick up speed to the right, as the second
        // flip gave the motors -720 again.
        Steps(150);
        Assert.True(car.Body.Velocity.X > 1f);
    }

    [Fact]
    public void Car_mirrored_upside_down_by_scale_holds_its_wheels_and_drives_on_along_a_ceiling()
    {
        const float ceiling = 3f;
        Stroke(-40f, 40f, 0f, count: 80);
        Stroke(-40f, 40f, ceiling, count: 80, name: "Ceiling");
        var car = MakeCar(new Vector2(0f, 1.2f));
        Steps(100);
        Assert.True(car.Body.Velocity.X > 1f);
        var all = new[] { car.Body }.Concat(car.Wheels).ToArray();

        // Knock a wheel off its spot, then turn the car upside down by scale: stopped, gravity and motors
        // reversed (upside down, the wheels must turn the other way round to keep going toward +x).
        car.Wheels[1].Transform.Position += new Vector2(-0.3f, 0.25f);
        // With gravity scale -1 the car falls toward the ceiling. All three bodies need it, or the
        // wheels would pull against the chassis.
        foreach (var b in all) { b.Velocity = Vector2.Zero; b.AngularVelocity = 0f; b.GravityScale = -1f; }
        foreach (var j in car.Joints) j.MotorSpeed = -j.MotorSpeed;
        // Flipping y puts the wheel spots at 0.35 above the body instead of below it. Nothing
        // calls SyncTransforms here, so the steps that follow must pick the change up.
        car.Root.Transform.LocalScale = new Vector2(1f, -1f);
        Assert.Equal(-1f, car.Root.Transform.MirrorSign);
        Assert.All(car.Joints, j => Assert.Equal(720f, j.MotorSpeed));

        // It falls up onto the ceiling with the wheels held at their mirrored spots, above the body.
        Steps(90);
        for (int i = 0; i < 2; i++)
        {
            var spot = car.Root.Transform.TransformPoint(WheelSpots[i]);
            Assert.True(Vector2.Distance(spot, car.Wheels[i].Position) < 0.15f, $"wheel {i} at {car.Wheels[i].Position} is not at its spot {spot}");
            Assert.True(car.Wheels[i].Position.Y > car.Body.Position.Y + 0.2f, $"wheel {i} is not above the body");
        }
        // At rest the body hangs about 0.35 + 0.3 (spot offset plus wheel radius) under the
        // ceiling, near y = 2.35, so the limit of 2 leaves some slack.
        Assert.True(car.Body.Position.Y > ceiling - 1f, $"the car rests under the ceiling (body at {car.Body.Position})");
        // The wheels are not rebuilt into new spots on their own: the joint kept where it holds them.
        Assert.All(car.Joints, j => Assert.True(j.ConnectedAnchor.Length() < 1e-3f, $"connected anchor moved to {j.ConnectedAnchor}"));

        float x0 = car.Body.Position.X;
        Steps(150);
        Assert.True(car.Body.Position.X > x0 + 3f, $"upside down, the car drives on toward +x (from {x0:0.00} to {car.Body.Position.X:0.00})");
        Assert.True(car.Body.Position.Y > ceiling - 1f, "the car stays on the ceiling");
        Assert.True(car.Joints[0].JointSpeed > 100f, "the wheels turn counter-clockwise, the motor's sense");
        Assert.Empty(Errors);
    }
}
