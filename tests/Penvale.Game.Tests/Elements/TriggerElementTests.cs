/*
 * Checks the goal line, the accelerator and the gravity reversal, which are trigger effects that
 * act once per body, and the level-wide gravity override. Handled bodies are kept in the
 * hasTriggered set of TriggerEffect; the tests cast to that type to read it, because FinalLine has
 * a flag of the same name. Some tests drive real bodies through the trigger, others call the entry
 * path or the effect directly to fix the order of parts. Goal tests that count successes first
 * create a LevelManager through Session.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.Elements;

public sealed class TriggerElementTests : ElementTestBase
{
    /// <summary>
    /// Puts a LevelManager in the scene for one test. Nothing hands it to the goal, which has to
    /// find it by itself. Disposal runs when the test method ends, before the base class disposes
    /// the engine.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public readonly LevelManager Manager;
        public Session()
        {
            var o = new SceneObject("LevelManager");
            Manager = o.AddComponent<LevelManager>();
        }
        public void Dispose() => SceneObject.DestroyImmediate(Manager.Owner);
    }

    /// <summary>
    /// A car's name comes from its colour if that is a known one, otherwise from its carID. Pure
    /// red with id X is therefore "Red", while the green car falls back to "Green7". Red with 0.001
    /// green is no longer known and becomes "X", which misses the target, and half-transparent red
    /// becomes "Half".
    /// </summary>
    public static IEnumerable<object[]> GoalColours() => new[]
    {
        new object[] { new Color(1, 0, 0, 1), "X", "Red", true },
        new object[] { new Color(1, 0.92156863f, 0.015686275f, 1), "X", "Yellow", true },
        new object[] { new Color(0, 0, 1, 1), "X", "Blue", true },
        new object[] { new Color(1, 0, 0, 1), "X", "Blue", false },
        new object[] { new Color(1, 0.001f, 0, 1), "X", "Red", false },        // off by 0.001 is another colour
        new object[] { new Color(1, 0.000001f, 0, 1), "X", "Red", true },      // inside the tolerance
        new object[] { new Color(0.2f, 0.8f, 0.2f, 1), "Green7", "Green7", true },
        new object[] { new Color(0.2f, 0.8f, 0.2f, 1), "Green7", "Red", false },
        new object[] { new Color(1, 0, 0, 0.5f), "Half", "Half", true },       // alpha counts too
    };

    [Theory]
    [MemberData(nameof(GoalColours))]
    public void Goal_accepts_only_the_car_whose_colour_name_matches(Color color, string carId, string target, bool reached)
    {
        using var session = new Session();
        Ground(-10, 10, 0);
        var goal = Element<FinalLine>(new Vector2(2, 1), new Vector2(0.5f, 3), init: g => g.targetCarID = target);
        var car = MakeCar(new Vector2(-1, 0.65f), color, carId);
        car.Body.Velocity = new Vector2(4, 0);
        Steps(90);

        // Guards the rows that expect no success: a car that never got to the goal would satisfy
        // them too.
        Assert.True(car.Body.Position.X > 2.5f, "the car should have driven through the goal");
        Assert.Equal(reached, goal.hasTriggered);
        Assert.Equal(reached ? 1 : 0, session.Manager.goalsReached);
    }

    [Fact]
    public void Goal_ignores_wheels_and_never_looks_again_at_a_rejected_body()
    {
        using var session = new Session();
        var goal = Element<FinalLine>(Vector2.Zero, new Vector2(1, 1), init: g => g.targetCarID = "Red");
        // Parked at x = -5 and not started, so the set of handled bodies holds only what the calls
        // below put there.
        var car = MakeCar(new Vector2(-5, 0), FinalLine.RedColor, started: false);
        Steps(1);

        // A wheel arrives first: nothing, but it is handed over (once).
        goal.ApplyEffectFromEntry(car.Wheels[0]);
        Assert.False(goal.hasTriggered);

        // The body of a car of another colour is rejected, and stays rejected after the colour changes.
        car.Controller.carColor = FinalLine.BlueColor;
        goal.ApplyEffectFromEntry(car.Body);
        car.Controller.carColor = FinalLine.RedColor;
        // The colour would match now, but the body is already in the handled set, so the goal does
        // not look at it again.
        goal.ApplyEffectFromEntry(car.Body);
        Assert.False(goal.hasTriggered);
        // One wheel and the body make two entries; the repeated call for the body adds none.
        Assert.Equal(2, ((TriggerEffect)goal).hasTriggered.Count);
        Assert.Equal(0, session.Manager.goalsReached);
    }

    [Fact]
    public void Wheel_entering_first_does_not_complete_the_body_arriving_after_does_and_only_once()
    {
        using var session = new Session();
        Ground(-10, 10, 0);
        // The line leans forward at the top, so the front wheel meets it well before the body does.
        var goal = Element<FinalLine>(new Vector2(1.5f, 1), new Vector2(0.3f, 3), rotation: -30f, init: g => g.targetCarID = "Red");
        var car = MakeCar(new Vector2(-1, 0.65f), FinalLine.RedColor);
        car.Body.Velocity = new Vector2(3, 0);
        // Each variable keeps the first step at which its event was seen, and -1 means not yet, so
        // the two can be compared for order.
        int wheelInsideFrame = -1, reachedFrame = -1;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            // Wheels[1] is the front wheel. Being in the set shows that the goal has handled it,
            // although a wheel cannot complete the goal.
            if (wheelInsideFrame < 0 && ((TriggerEffect)goal).hasTriggered.Contains(car.Wheels[1])) wheelInsideFrame = i;
            if (reachedFrame < 0 && goal.hasTriggered) reachedFrame = i;
        }
        Assert.True(wheelInsideFrame >= 0 && reachedFrame >= 0, $"wheel {wheelInsideFrame} body {reachedFrame} x {car.Body.Position}");
        Assert.True(wheelInsideFrame < reachedFrame, "the front wheel reaches the line before the body's centre would");
        // The loop runs on after the success, so a count of 1 also shows that parts arriving later
        // do not report it again.
        Assert.Equal(1, session.Manager.goalsReached);
    }

    [Fact]
    public void Goal_without_level_session_still_marks_itself_reached()
    {
        // No Session is created here, so there is no LevelManager to report to; the goal must
        // still record its own success.
        var goal = Element<FinalLine>(Vector2.Zero, Vector2.One, init: g => g.targetCarID = "Red");
        var car = MakeCar(new Vector2(-5, 0), FinalLine.RedColor, started: false);
        Steps(1);
        goal.ApplyEffectFromEntry(car.Body);
        Assert.True(goal.Successed());
    }

    /// <summary>
    /// The impulse is 50 times the multiplier along the element's rotation: 90 degrees with 2 gives
    /// (0, 100), and 180 degrees with 0.5 gives (-25, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 50f, 0f)]
    [InlineData(90f, 2f, 0f, 100f)]
    [InlineData(180f, 0.5f, -25f, 0f)]
    public void Accelerator_gives_one_impulse_along_its_direction(float rotation, float multiplier, float ix, float iy)
    {
        Physics.Gravity = Vector2.Zero;
        var acc = Element<Accelerate>(Vector2.Zero, new Vector2(1, 1), rotation, a => a.SetStrengthMultiplier(multiplier));
        var ball = Ball(new Vector2(-2, 0));
        // With mass 2 an impulse of 50 adds a speed of 25, so the gain is multiplied by the mass
        // below to get the impulse back.
        ball.Mass = 2f;
        ball.Velocity = new Vector2(10, 0);
        Steps(1);
        var before = ball.Velocity;
        // Ends on the step in which the ball is handled, so it is still inside the box for the
        // check that follows.
        for (int i = 0; i < 30 && ((TriggerEffect)acc).hasTriggered.Count == 0; i++) Steps(1);
        Assert.Single(((TriggerEffect)acc).hasTriggered);
        var gained = (ball.Velocity - before) * ball.Mass;
        Assert.Equal(ix, gained.X, 2);
        Assert.Equal(iy, gained.Y, 2);
        // Staying inside gives nothing more.
        var v = ball.Velocity;
        Steps(1);
        Assert.Equal(v, ball.Velocity);
    }

    [Fact]
    public void Free_block_entering_gravity_reversal_stops_and_falls_up_once()
    {
        var zone = Element<ReverseGravity>(new Vector2(0, 0), new Vector2(4, 1));
        var block = Ball(new Vector2(0, 2), 0.2f, "Block");
        Steps(60);
        Assert.Equal(-1f, block.GravityScale);
        Assert.True(block.Velocity.Y > 0, "it falls upwards now");
        Assert.True(block.Position.Y > 0.5f);
        // Passing through it again (it comes back from above) changes nothing more.
        block.Transform.Position = new Vector2(0, -1.5f);
        // With reversed gravity the block rises from below through the zone again. A second flip
        // would turn the scale back to 1, so -1 shows that it was left alone.
        block.GravityScale = -1f;
        Steps(60);
        Assert.Equal(-1f, block.GravityScale);
        Assert.Single(((TriggerEffect)zone).hasTriggered);
    }

    [Fact]
    public void Car_passing_gravity_reversal_ends_upside_down_with_motors_reversed()
    {
        var zone = Element<ReverseGravity>(Vector2.Zero, new Vector2(1, 1));
        var car = MakeCar(new Vector2(-5, 0), FinalLine.RedColor, started: false);
        Steps(1);
        // Body and both wheels pass: three flips.
        foreach (var part in new[] { car.Body, car.Wheels[0], car.Wheels[1] }) ((TriggerEffect)zone).hasTriggered.Add(part);
        // ApplyEffect is called without the entry path, which is why the parts were put in the
        // handled set by hand. Each call flips the car once, so the root's y scale goes 1, -1, 1,
        // -1.
        zone.ApplyEffect(car.Body, car.Controller);
        zone.ApplyEffect(car.Wheels[0], car.Controller);
        zone.ApplyEffect(car.Wheels[1], car.Controller);

        Assert.Equal(-1f, car.Root.Transform.LocalScale.Y);
        Assert.Equal(1f, car.Root.Transform.LocalScale.X);
        Assert.All(new[] { car.Body, car.Wheels[0], car.Wheels[1] }, rb => Assert.Equal(-1f, rb.GravityScale));
        // Flipped an odd number of times: the motors turn the other way, at the same speed and torque.
        Assert.All(car.Joints, j => Assert.Equal(-PlayWorldTemplates.MotorSpeed, j.MotorSpeed));
        Assert.All(car.Joints, j => Assert.Equal(PlayWorldTemplates.MotorTorque, j.MaxMotorTorque));
        // Only y is negative, so the joints' transform is mirrored and not merely rotated.
        Assert.Equal(-1f, car.Joints[0].Transform.MirrorSign);
        Assert.True(car.Controller.cantRotate);
    }

    [Fact]
    public void Gravity_override_sets_the_first_car_and_can_leave_wheels_out()
    {
        var car = MakeCar(new Vector2(0, 0), FinalLine.RedColor);
        var o = new SceneObject("Gravity");
        // The car has to exist already: the override acts as soon as it is added, and the values
        // are checked without a step in between. It is given no car, so it looks one up.
        o.AddComponent<LevelGravityOverride>(g => { g.gravityScale = 0.5f; g.includeWheels = false; });
        Assert.Equal(0.5f, car.Body.GravityScale);
        Assert.All(car.Wheels, w => Assert.Equal(1f, w.GravityScale));
    }

    [Fact]
    public void Gravity_override_without_car_warns_and_disables_itself()
    {
        var o = new SceneObject("Gravity");
        // With no car in the scene the lookup fails while the component is being added, so it is
        // already disabled on the next line.
        var g = o.AddComponent<LevelGravityOverride>();
        Assert.False(g.Enabled);
        // The logged text is compared literally, so changing the message in the component means
        // changing it here.
        Assert.True(LogCapture.Contains("[LevelGravityOverride] 未指定 carRoot，无法应用。"));
    }
}

internal static class TriggerTestExtensions
{
    /// <summary>Runs the element's entry path for a body, as its trigger does for a collider on the body's object.</summary>
    public static void ApplyEffectFromEntry(this TriggerEffect element, RigidBody rb)
    {
        var collider = rb.Owner.GetComponent<Collider>()!;
        // HandleEntry keeps the once-per-body rule, so repeated calls for one body are filtered,
        // unlike direct calls to ApplyEffect. The body's object must have a collider.
        element.HandleEntry(collider);
    }
}
