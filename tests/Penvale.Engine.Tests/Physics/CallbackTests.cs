/*
 * Checks the trigger and collision callbacks that components receive when bodies enter, rest in or
 * leave a collider. A typical test builds a small scene with the base class helpers, attaches a
 * Recorder to one or both sides, runs fixed steps and counts the recorded events by kind.
 * Recorders must be attached before the steps whose events are counted, and they are cleared when
 * only later events matter. Meddler covers the opposite direction: it changes the scene from
 * inside a callback, and its test then looks at the world a few steps later.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Physics;

public sealed class CallbackTests : PhysicsTestBase
{
    /// <summary>A ball resting on a stroke inside a trigger zone; recorders on both.</summary>
    private (RigidBody ball, BoxCollider zone, Recorder onBall, Recorder onZone) BallInZone()
    {
        // With bump 0 the surface is exactly y = 0. The zone then spans x -1 to 1 and y 0 to 2, so
        // the ball starts above it (lowest point 2.75) and comes to rest inside it with its centre
        // near 0.25.
        Stroke(-5f, 5f, 0f, bump: 0f, name: "Ground");
        var zone = Zone(new Vector2(0f, 1f), new Vector2(2f, 2f));
        var onZone = zone.Owner.AddComponent<Recorder>();
        var ball = Ball(new Vector2(0f, 3f));
        var onBall = ball.Owner.AddComponent<Recorder>();
        Steps(150); // falls in and comes to rest (asleep)
        return (ball, zone, onBall, onZone);
    }

    [Fact]
    public void Trigger_enter_stay_every_step_then_exit_when_leaving()
    {
        var (ball, _, onBall, onZone) = BallInZone();
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        Assert.Equal(1, onBall.Count("TriggerEnter"));
        // The zone's lower edge lies on the stroke, yet the single enter belongs to the ball: the
        // static ground raises none.
        Assert.Equal("TriggerEnter:Ball", onZone.Events[0]);
        Assert.True(ball.IsSleeping, "ball should have gone to sleep inside the zone");
        // Drops the stays gathered during the fall, so that ten steps must give exactly ten. The
        // ball's recorder is left alone because its landing is counted below.
        onZone.Clear();
        Steps(10);
        Assert.Equal(10, onZone.Count("TriggerStay")); // also while the ball sleeps
        Assert.Equal(1, onBall.Count("CollisionEnter")); // it landed on the ground once

        // Moves the ball clear of both zone and ground in one write, so a single step has to end
        // the trigger pair and the contact together.
        ball.Transform.Position = new Vector2(0f, 8f);
        Steps(1);
        Assert.Equal(1, onZone.Count("TriggerExit"));
        Assert.Equal(1, onBall.Count("TriggerExit"));
        Assert.Equal(1, onBall.Count("CollisionExit"));
    }

    /// <summary>
    /// Ways for one side of an overlap to vanish: the first three act on the zone, the last four on
    /// the ball.
    /// </summary>
    public enum Ending { DisableZone, DestroyZone, DeactivateZone, DisableBallBody, DeactivateBall, DestroyBall, UnsimulateBall }

    [Theory]
    [InlineData(Ending.DisableZone)]
    [InlineData(Ending.DestroyZone)]
    [InlineData(Ending.DeactivateZone)]
    [InlineData(Ending.DisableBallBody)]
    [InlineData(Ending.DeactivateBall)]
    [InlineData(Ending.DestroyBall)]
    [InlineData(Ending.UnsimulateBall)]
    public void Exit_is_raised_when_either_side_goes_away(Ending ending)
    {
        var (ball, zone, _, onZone) = BallInZone();
        onZone.Clear();
        switch (ending)
        {
            case Ending.DisableZone: zone.Enabled = false; break;
            // Destroys the collider component alone; its owner and the Recorder on it stay to
            // receive the exit.
            case Ending.DestroyZone: SceneObject.Destroy(zone); break;
            case Ending.DeactivateZone: zone.Owner.SetActive(false); break;
            case Ending.DisableBallBody: ball.Enabled = false; break;
            case Ending.DeactivateBall: ball.Owner.SetActive(false); break;
            // Here the whole object goes. Recorder writes "none" for a collider that is no longer
            // alive, and counting by kind still finds the exit.
            case Ending.DestroyBall: SceneObject.Destroy(ball.Owner); break;
            case Ending.UnsimulateBall: ball.Simulated = false; break;
        }
        // More than one step, so that a repeated exit or a fresh enter would show up in the
        // counts.
        Steps(3);
        Assert.Equal(1, onZone.Count("TriggerExit"));
        Assert.Equal(0, onZone.Count("TriggerEnter"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Enabling_a_trigger_over_a_sleeping_body_raises_enter_and_stays_balanced()
    {
        var (ball, zone, onBall, onZone) = BallInZone();
        zone.Enabled = false;
        Steps(5);
        // The ball has to be asleep still, or the test would only cover a moving body meeting the
        // zone.
        Assert.True(ball.IsSleeping);
        onZone.Clear(); onBall.Clear();

        zone.Enabled = true;
        Steps(2);
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        Assert.Equal(1, onBall.Count("TriggerEnter"));

        // A collider created disabled and enabled later (a stroke at release) behaves the same.
        var late = new SceneObject("Late").AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector2(3f, 3f); b.Enabled = false; });
        // The box sits at the origin and reaches 1.5 each way, so the resting ball is inside it
        // from the start; only the disabled state holds the enter back.
        var onLate = late.Owner.AddComponent<Recorder>();
        Steps(3);
        Assert.Empty(onLate.Events);
        late.Enabled = true;
        Steps(2);
        Assert.Equal(1, onLate.Count("TriggerEnter"));
    }

    [Fact]
    public void Collision_reports_other_side_points_normal_and_relative_velocity()
    {
        var ground = Stroke(-5f, 5f, 0f, bump: 0f, name: "Ground");
        var ball = Ball(new Vector2(0f, 2f));
        var rec = ball.Owner.AddComponent<Recorder>();
        var onGround = ground.Owner.AddComponent<Recorder>();
        Steps(60);
        Assert.Equal(1, rec.Count("CollisionEnter"));
        Assert.Equal(1, onGround.Count("CollisionEnter"));
        var c = rec.LastCollision!;
        Assert.Same(ground, c.Collider);
        // The stroke is a bare collider without a RigidBody, so the ball's side sees a collider
        // and a null body.
        Assert.Null(c.RigidBody);
        Assert.True(c.ContactCount >= 1);
        // Contacts are world points: the hit lies on the surface at y = 0, not at the ball's
        // centre.
        Assert.InRange(c.Contacts[0].Y, -0.05f, 0.05f);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} should point from the ground to the ball");
        Assert.True(c.RelativeVelocity.Y < -3f, $"impact speed {c.RelativeVelocity}");
        // The same hit seen from the ground. The other side is now the ball's body and the normal
        // is reversed, since it points toward whoever receives the callback.
        var g = onGround.LastCollision!;
        Assert.Same(ball, g.RigidBody);
        Assert.True(g.Normal.Y < -0.9f);
    }

    [Fact]
    public void Landing_on_a_chain_vertex_enters_once()
    {
        // The ball lands exactly on a vertex shared by two segments.
        var o = new SceneObject("Ground");
        // At x = 0 the ball touches both segments at once. They belong to one collider, so the
        // pair must count as one enter and later one exit.
        o.AddComponent<EdgeCollider>(e => e.SetPoints(new[] { new Vector2(-2f, 0f), new Vector2(0f, 0f), new Vector2(2f, 0f) }));
        var ball = Ball(new Vector2(0f, 1f));
        var rec = ball.Owner.AddComponent<Recorder>();
        Steps(80);
        Assert.Equal(1, rec.Count("CollisionEnter"));
        ball.Transform.Position = new Vector2(0f, 5f);
        Steps(2);
        Assert.Equal(1, rec.Count("CollisionExit"));
    }

    /// <summary>
    /// Changes the world while a trigger enter is being delivered. Fields left null or false skip
    /// their action, so a test picks the changes it wants.
    /// </summary>
    private sealed class Meddler : Component
    {
        public SceneObject? ToDestroy;
        public RigidBody? ToMakeStatic;
        public Collider? ToEnable;
        public bool AddCollider;
        public int Calls;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Calls++;
            if (ToDestroy is not null) SceneObject.DestroyImmediate(ToDestroy);
            if (ToMakeStatic is not null) ToMakeStatic.Kind = BodyKind.Static;
            if (ToEnable is not null) ToEnable.Enabled = true;
            if (AddCollider) Owner.AddComponent<CircleCollider>(c => c.Radius = 0.1f);
            // Ends the very overlap being reported, by switching off the collider that entered.
            other.Enabled = false;
        }
    }

    [Fact]
    public void Changes_made_inside_callbacks_are_applied_after_the_step_without_errors()
    {
        Stroke(-10f, 10f, 0f, bump: 0f, name: "Ground");
        var zone = Zone(new Vector2(0f, 1f), new Vector2(2f, 2f));
        var victim = Ball(new Vector2(5f, 0.3f), name: "Victim");
        // Falls at the same time as the ball, which needs only 0.25 to reach the zone's top at y =
        // 2. This body is therefore still in the air, above the dormant box, when it is made
        // static.
        var frozen = Ball(new Vector2(-5f, 6f), name: "Frozen");
        var dormant = new SceneObject("Dormant").AddComponent<BoxCollider>(b => { b.Enabled = false; b.Size = new Vector2(1f, 0.2f); });
        dormant.Transform.Position = new Vector2(-5f, 3f);
        var meddler = zone.Owner.AddComponent<Meddler>();
        meddler.ToDestroy = victim.Owner;
        meddler.ToMakeStatic = frozen;
        meddler.ToEnable = dormant;
        meddler.AddCollider = true;
        var ball = Ball(new Vector2(0f, 2.5f));
        var onBall = ball.Owner.AddComponent<Recorder>();

        // Stops at the first callback or after 100 frames. The result is not read because a
        // timeout leaves Calls at 0 and fails the next assertion.
        Engine.RunUntil(() => meddler.Calls > 0, 100, Time.FixedStep);
        Assert.Equal(1, meddler.Calls);
        Steps(2);

        Assert.Empty(Errors);
        Assert.False(victim.IsAlive);
        Assert.Equal(BodyKind.Static, frozen.Kind);
        var y = frozen.Position.Y;
        Steps(10);
        // Exact equality is meant: a body frozen in mid-fall must not drift at all.
        Assert.Equal(y, frozen.Position.Y);
        Assert.True(dormant.IsInWorld);
        // The full name is needed because plain Physics means this test namespace here. The query
        // shows that the box entered the world at the position set while it was disabled.
        Assert.Same(dormant, Penvale.Engine.Physics.OverlapPoint(new Vector2(-5f, 3f)));
        Assert.NotNull(zone.Owner.GetComponent<CircleCollider>());
        Assert.True(zone.Owner.GetComponent<CircleCollider>()!.IsInWorld);
        // The ball's own collider was switched off from inside the callback: it got its exit.
        Assert.Equal(1, onBall.Count("TriggerEnter"));
        Assert.Equal(1, onBall.Count("TriggerExit"));
    }
}
