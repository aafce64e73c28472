/*
 * Checks how a linked pair of portals sends balls and whole cars: the velocity they leave with,
 * which colliders may be sent at all, and when an arrived body may be sent again. Tests that need
 * doors link them through Pair, with the exit at x = 20, then step the engine and take a jump past
 * a threshold such as x = 10 as proof of a send. The portal's static queries are asked directly
 * about colliders, and lastTeleportTime is read to compare or count sends.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

public sealed class PortalTests : ElementTestBase
{
    /// <summary>
    /// Both doors must exist before they can refer to each other, so the links are set after
    /// creation. Linking both ways also makes a return trip possible, which the tests about being
    /// sent back depend on. Rotations are in degrees.
    /// </summary>
    private (Portal a, Portal b) Pair(Vector2 pa, Vector2 pb, float ra = 0f, float rb = 0f)
    {
        var a = Element<Portal>(pa, new Vector2(0.4f, 2f), ra, name: "PortalA");
        var b = Element<Portal>(pb, new Vector2(0.4f, 2f), rb, name: "PortalB");
        a.otherPortal = b;
        b.otherPortal = a;
        return (a, b);
    }

    /// <summary>
    /// The exit direction is the entry direction turned by rb - ra. For 30 and -60 that is a turn
    /// of -90 degrees, while the speed stays 5; dividing the velocity by 5 gives the unit vector to
    /// compare.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(30f, -60f)]
    public void Body_comes_out_of_the_pair_at_the_same_speed_turned_by_the_rotation_difference(float ra, float rb)
    {
        Physics.Gravity = Vector2.Zero;
        var (a, b) = Pair(Vector2.Zero, new Vector2(20, 0), ra, rb);
        var ball = Ball(new Vector2(-1.5f, 0), 0.2f);
        ball.Velocity = new Vector2(5, 0);
        // The spin starts non-zero so that the zero asserted after the send shows that it was
        // cleared on the way.
        ball.AngularVelocity = 200f;
        Assert.True(Engine.RunUntil(() => ball.Position.X > 10, 60, Time.FixedStep), "the ball should have been sent");

        Assert.Equal(5f, ball.Velocity.Length(), 3);
        var expected = Mathx.Rotate(new Vector2(1, 0), rb - ra);
        Assert.Equal(expected.X, ball.Velocity.X / 5f, 3);
        Assert.Equal(expected.Y, ball.Velocity.Y / 5f, 3);
        Assert.Equal(0f, ball.AngularVelocity, 3);
        // It arrives at the same offset from the exit portal as it crossed the entry's bounds, unrotated.
        Assert.InRange(ball.Position.X, 19.5f, 21f);
    }

    [Fact]
    public void Car_wheel_alone_is_never_sent_and_the_body_takes_the_whole_car()
    {
        Physics.Gravity = Vector2.Zero;
        var (a, b) = Pair(Vector2.Zero, new Vector2(20, 5));
        var car = MakeCar(new Vector2(-5, 0), FinalLine.RedColor);
        Steps(1);
        var wheelCollider = car.Wheels[1].Owner.GetComponent<Collider>()!;
        var bodyCollider = car.Body.Owner.GetComponent<Collider>()!;
        // A wheel does not qualify by itself, but the car's body does, even though it carries the
        // wheel joints. A plain ball with such a joint is refused in the kinematic test.
        Assert.False(Portal.IsCarCollider(wheelCollider));
        Assert.True(Portal.IsCarCollider(bodyCollider));
        Assert.Same(car.Root, Portal.GetRootObject(bodyCollider));
        // The root has a rigid body of its own, so the lookup must pick the one on CarBody
        // instead.
        Assert.Same(car.Body, Portal.GetMainRigidbody(car.Root));

        // Drive the car body into A.
        car.Root.Transform.Position = new Vector2(-0.6f, 0);
        foreach (var w in car.Wheels) { w.AngularVelocity = 300; w.Velocity = new Vector2(4, 0); }
        car.Body.Velocity = new Vector2(4, 0);
        // The car was moved through its root transform, so the physics side has to take over the
        // new positions before the next step.
        Physics.SyncTransforms();
        Engine.RunUntil(() => car.Root.Transform.Position.X > 10, 10, Time.FixedStep);
        Assert.True(car.Root.Transform.Position.X > 19, $"the whole car moved to B: root {car.Root.Transform.Position} body {car.Body.Position} a {a.carInPortal} {a.lastTeleportTime}");
        Assert.True(car.Wheels.All(w => w.Position.X > 18.5f), "wheels travel with it");
        // Every part leaves with the body's velocity (the motors slowed it a little on the way in).
        var exit = car.Body.Velocity;
        Assert.InRange(exit.Length(), 3.7f, 4.05f);
        Assert.All(new[] { car.Body, car.Wheels[0], car.Wheels[1] }, rb =>
        {
            Assert.Equal(exit.X, rb.Velocity.X, 2);
            Assert.Equal(0f, rb.AngularVelocity, 2);
        });
    }

    /// <summary>
    /// Each ball covers one ground for refusal: being kinematic, owning a wheel joint, or being the
    /// body such a joint connects to. The free ball is the control: IsCarCollider accepts it
    /// although it is no car, so the answer means that a body may be sent.
    /// </summary>
    [Fact]
    public void Kinematic_bodies_and_bodies_with_a_wheel_joint_are_never_sent()
    {
        var kin = Ball(new Vector2(0, 10));
        kin.Kind = BodyKind.Kinematic;
        var jointed = Ball(new Vector2(3, 10), name: "Cart");
        var other = Ball(new Vector2(5, 10), name: "Other");
        jointed.Owner.AddComponent<WheelJoint>(j => j.ConnectedBody = other);
        var free = Ball(new Vector2(8, 10), name: "Free");
        Steps(1);
        Assert.False(Portal.IsCarCollider(kin.Owner.GetComponent<Collider>()!));
        Assert.False(Portal.IsCarCollider(jointed.Owner.GetComponent<Collider>()!));
        Assert.False(Portal.IsCarCollider(other.Owner.GetComponent<Collider>()!)); // the jointed wheel side
        Assert.True(Portal.IsCarCollider(free.Owner.GetComponent<Collider>()!));
    }

    [Fact]
    public void A_body_parked_in_the_exit_door_is_not_sent_back_until_it_has_left_both_doors()
    {
        Physics.Gravity = Vector2.Zero;
        var (a, b) = Pair(Vector2.Zero, new Vector2(20, 0));
        var ball = Ball(new Vector2(-1, 0), 0.2f);
        ball.Velocity = new Vector2(3, 0);
        Assert.True(Engine.RunUntil(() => ball.Position.X > 10, 40, Time.FixedStep));
        float sentAt = a.lastTeleportTime;

        // Parked inside B, long past any cooldown: it stays where it is.
        ball.Velocity = Vector2.Zero;
        // B spans x = 19.8 to 20.2, so a ball resting at 20.1 overlaps it during the whole wait.
        ball.Transform.Position = new Vector2(20.1f, 0);
        Steps(150);
        Assert.InRange(ball.Position.X, 19.5f, 20.5f);
        // B is compared with the time read from A, so one send has to stamp both doors alike, and
        // no later send may have changed it.
        Assert.Equal(sentAt, b.lastTeleportTime);

        // Out of both doors and back into B: now it is sent again.
        ball.Transform.Position = new Vector2(23f, 0);
        // The steps give the portals time to notice that the ball is gone; until the hold is
        // released, coming in again would not send it.
        Steps(3);
        Assert.False(b.IsHeld(ball.Owner));
        ball.Velocity = new Vector2(-3, 0);
        Assert.True(Engine.RunUntil(() => ball.Position.X < 10, 60, Time.FixedStep), $"sent back once it came in again, at {ball.Position}");
    }

    /// <summary>Poses and speeds in which the shipped car used to stay in a door and be sent back and forth.</summary>
    public static TheoryData<string, float, float> LoopingPoses => new()
    {
        // pose, car rotation, entry speed
        { "upright, crawling", 0f, 0.4f },
        { "upright, stopped in the door", 0f, 0f },
        { "tilted nose-up", 40f, 1.5f },
        { "tilted nose-down", -50f, 2f },
        { "on its roof", 180f, 2.5f },
        { "on its side", 90f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(LoopingPoses))]
    public void The_shipped_car_leaves_through_the_exit_once_in_any_pose(string pose, float rotation, float speed)
    {
        // The ground tops lie level with the doors' lower edges at y = -1. No floor joins x = 4 to
        // x = 14, so a car can reach the far ground only through the pair.
        Ground(-8, 4, -1f);
        Ground(14, 40, -1f, "FarGround");
        var (a, b) = Pair(new Vector2(0, 0), new Vector2(20, 0));
        // A car that stops in the door starts in it; the others roll in.
        var car = MakeCar(new Vector2(speed == 0 ? -0.3f : -2.2f, 0.3f), FinalLine.RedColor);
        car.Root.Transform.Rotation = rotation;
        // Body and wheels get the same velocity, otherwise the joints would drag the car away from
        // the intended entry speed.
        foreach (var rb in new[] { car.Body }.Concat(car.Wheels)) rb.Velocity = new Vector2(speed, 0);

        int sends = 0;
        float last = a.lastTeleportTime;
        for (int i = 0; i < 400; i++)
        {
            Steps(1);
            // A changed stamp counts as one send. Checking after each single step matters, because
            // two sends between checks would be counted as one.
            if (a.lastTeleportTime != last) { sends++; last = a.lastTeleportTime; }
        }
        Assert.True(sends == 1, $"{pose}: sent {sends} times, car at {car.Body.Position}");
        Assert.True(car.Body.Position.X > 14, $"{pose}: the car stays on the exit side, at {car.Body.Position}");
    }
}
