/*
 * Checks Spring, which replaces one velocity component according to its snapped direction and
 * plays a squash animation, and SideSpring, which pushes sideways subject to a cap, a layer mask
 * and a refire delay. The earlier tests use bare trigger boxes from Element, while the later ones
 * place the level templates through Shipped and lay lines with Stroke. Most let real contacts
 * happen while the engine steps. LaunchVelocity and the side spring's trigger handler are also
 * called directly, where exact input or timing matters.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

public sealed class SpringTests : ElementTestBase
{
    /// <summary>
    /// The strength is 10 times the multiplier, and the incoming velocity is (2, -3). Up and down
    /// replace y and keep x, left and right do the reverse. A boundary angle belongs to the next
    /// quarter: 44 is still up, 45 is left, and 315 is up again, where 1.5 gives 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 10f)]      // up: keeps x
    [InlineData(44f, 1f, 2f, 10f)]
    [InlineData(45f, 1f, -10f, -3f)]   // left: keeps y
    [InlineData(134.9f, 1f, -10f, -3f)]
    [InlineData(180f, 1f, 2f, -10f)]   // down
    [InlineData(-90f, 1f, 10f, -3f)]   // 270: right
    [InlineData(315f, 1.5f, 2f, 15f)]  // up again, stronger
    [InlineData(-405f, 1f, -10f, -3f)] // reduced into [0, 360): 315 → up? no: -405 ≡ 315
    public void Spring_sets_one_velocity_component_by_its_snapped_direction(float rotation, float multiplier, float vx, float vy)
    {
        // Adding two full turns to -405 gives 315, which snaps to up, so this row expects (2, 10)
        // in place of the values it lists.
        if (rotation == -405f) { vx = 2f; vy = 10f; }
        var spring = Element<Spring>(Vector2.Zero, new Vector2(1, 0.5f), rotation, s => s.SetStrengthMultiplier(multiplier));
        var v = spring.LaunchVelocity(new Vector2(2, -3));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }

    [Fact]
    public void Car_rolling_onto_an_upward_spring_keeps_its_speed_and_gets_ten_up()
    {
        Ground(-10, 10, 0);
        var spring = Element<Spring>(new Vector2(1.5f, 0.25f), new Vector2(1f, 0.5f));
        var car = MakeCar(new Vector2(-1, 0.65f), FinalLine.RedColor);
        car.Body.Velocity = new Vector2(3, 0);
        bool launched = false;
        // Stops at the first step above 5, so the speed is read right after the launch, before
        // gravity has worn the 10 down.
        for (int i = 0; i < 120 && !launched; i++)
        {
            Steps(1);
            launched = car.Body.Velocity.Y > 5;
        }
        Assert.True(launched);
        Assert.Equal(10f, car.Body.Velocity.Y, 1);
        Assert.InRange(car.Body.Velocity.X, 1f, 4f);
    }

    [Fact]
    public void A_spring_met_in_the_air_stops_the_car_rotating_until_its_probe_finds_ground()
    {
        // No ground exists yet, so the car meets the spring while falling and its probe has
        // nothing to find.
        Element<Spring>(new Vector2(1.5f, 0.25f), new Vector2(1f, 0.5f));
        var car = MakeCar(new Vector2(0.2f, 1f), FinalLine.RedColor);
        Steps(1);
        // The lock asserted after the launch must come from the spring and not from the state the
        // car started in.
        car.Controller.ChangeCarRotateState(false); // as after an earlier landing
        car.Body.Velocity = new Vector2(3, 0);
        for (int i = 0; i < 60 && car.Body.Velocity.Y < 5; i++) Steps(1);
        Assert.True(car.Body.Velocity.Y > 5, "launched");
        Assert.True(car.Controller.cantRotate);
        Assert.True(car.Body.FreezeRotation);

        // Added only after the launch, and reaching to x = 20 because the car keeps moving forward
        // while it falls.
        Ground(-10, 20, 0);
        // Ends on the first step that frees the car, so the height checked next is the height at
        // which the lock was released.
        for (int i = 0; i < 300 && car.Controller.cantRotate; i++) Steps(1);
        Assert.True(car.Body.Position.Y < 1.5f, $"free again only when back on the ground (body at {car.Body.Position})");
        Assert.False(car.Controller.cantRotate);
        Assert.False(car.Body.FreezeRotation);
    }

    [Fact]
    public void Squash_animation_restarts_on_a_new_contact_and_never_exceeds_the_peak()
    {
        Spring spring;
        // The outer scope holds back the spring's start until its scale is set. Without it the
        // spring could take the default scale as its resting size, and baseLocalScale would be
        // wrong.
        using (Engine.DeferCreation())
        {
            spring = Element<Spring>(Vector2.Zero, new Vector2(1, 0.5f));
            spring.Transform.LocalScale = new Vector2(2f, 1.5f);
        }
        Steps(1);
        Assert.Equal(new Vector2(2f, 1.5f), spring.baseLocalScale);
        float maxY = 0;
        // The scaled box is 0.75 tall, so its top is at 0.375. The ball's lowest point starts at
        // 0.4 and touches it after falling 0.025.
        Ball(new Vector2(0, 0.6f), 0.2f, "B1");
        for (int i = 0; i < 10; i++) { Engine.RunFrame(1 / 60f); maxY = Math.Max(maxY, spring.Transform.LocalScale.Y); }
        Assert.True(spring.isAnimating);
        // A second ball lands while animating: the animation starts again from rest.
        Ball(new Vector2(0.3f, 0f), 0.2f, "B2");
        Engine.RunFrame(1 / 60f);
        Engine.RunFrame(1 / 60f);
        Assert.True(spring.Transform.LocalScale.Y < 1.5f * 1.1f, "restarted near the resting height");
        for (int i = 0; i < 40; i++) { Engine.RunFrame(1 / 60f); maxY = Math.Max(maxY, spring.Transform.LocalScale.Y); }
        // The peak is measured from the resting height. If a restart began from the current height
        // instead, two contacts close together would stretch the spring beyond it.
        Assert.True(maxY <= 1.5f * Spring.PEAK_SCALE_RATIO + 1e-4f);
        Assert.True(maxY > 1.5f * 1.3f);
        Assert.False(spring.isAnimating);
        // Exact equality is meant: the end of the animation must restore the scale, since a small
        // leftover would add up over many contacts.
        Assert.Equal(new Vector2(2f, 1.5f), spring.Transform.LocalScale);
    }

    /// <summary>
    /// SetVelocity replaces x with 5 towards the chosen side and clears y unless keepVertical is
    /// set. Impulse adds to the speed the ball already has and leaves y at -2 even without
    /// keepVertical.
    /// </summary>
    [Theory]
    [InlineData(SideSpring.PushMode.SetVelocity, true, false, 5f, 0f)]
    [InlineData(SideSpring.PushMode.SetVelocity, false, false, -5f, 0f)]
    [InlineData(SideSpring.PushMode.SetVelocity, true, true, 5f, -2f)]
    [InlineData(SideSpring.PushMode.Impulse, true, false, 7f, -2f)]    // 1 + 10 / 0.5 capped at 7
    public void Side_spring_pushes_sideways_with_its_cap(SideSpring.PushMode mode, bool right, bool keepVertical, float vx, float vy)
    {
        Physics.Gravity = Vector2.Zero;
        var side = Element<SideSpring>(Vector2.Zero, new Vector2(1, 1), init: s => { s.mode = mode; s.pushRight = right; s.keepVertical = keepVertical; });
        var ball = Ball(new Vector2(0, 1f), 0.2f);
        ball.Mass = 0.5f;
        ball.Velocity = new Vector2(1, -2);
        // The ball enters with x = 1, so any departure from that value marks the push.
        Assert.True(Engine.RunUntil(() => MathF.Abs(ball.Velocity.X - 1f) > 0.01f, 60, Time.FixedStep), "pushed");
        Assert.Equal(vx, ball.Velocity.X, 2);
        Assert.Equal(vy, ball.Velocity.Y, 1);
    }

    [Fact]
    public void Side_spring_pushes_the_same_body_once_within_its_refire_delay()
    {
        Physics.Gravity = Vector2.Zero;
        var side = Element<SideSpring>(Vector2.Zero, new Vector2(1, 1));
        // Far from the box, so no real contact can push the ball between the calls made by hand.
        var ball = Ball(new Vector2(5, 5), 0.2f);
        Steps(1);
        var col = ball.Owner.GetComponent<Collider>()!;
        // The handler is not public, so reflection calls it at chosen times. It is found by name,
        // so renaming it breaks this test only at run time.
        var send = typeof(SideSpring).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        send.Invoke(side, new object[] { col });
        Assert.Equal(5f, ball.Velocity.X, 3);
        // Zeroed before each further call, so that 5 means a push and 0 means a refusal.
        ball.Velocity = Vector2.Zero;
        Engine.Run(3, 0.02f); // 0.06 s later
        send.Invoke(side, new object[] { col });
        Assert.Equal(0f, ball.Velocity.X, 3);
        // The third call comes 0.12 s after the push but only 0.06 s after the refused call, so a
        // refusal must not restart the delay.
        Engine.Run(3, 0.02f); // 0.12 s after the first push
        send.Invoke(side, new object[] { col });
        Assert.Equal(5f, ball.Velocity.X, 3);
    }

    [Fact]
    public void Side_spring_ignores_layers_outside_its_mask()
    {
        Physics.Gravity = Vector2.Zero;
        Element<SideSpring>(Vector2.Zero, new Vector2(1, 1), init: s => s.hitLayers = Layers.Mask("CarBody"));
        // The ball starts 0.2 above the box and falls at 3 a second, so it reaches the box well
        // within the 20 steps.
        var ball = Ball(new Vector2(0, 0.9f), 0.2f, layer: "Default");
        ball.Velocity = new Vector2(0, -3);
        Steps(20);
        Assert.Equal(0f, ball.Velocity.X, 3);
    }

    // ---- the shipped templates: what touches the top, what a stroke shields, a coil that is solid ----------

    private static SceneObject Shipped(Func<SceneObject?, SceneObject> template, Vector2 at, Action<SceneObject>? init = null)
    {
        // Each test starts with the layers reset, so they must be defined before a template
        // assigns them.
        Levels.GameLayers.Define();
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var o = template(null);
        o.Transform.Position = at;
        init?.Invoke(o);
        return o;
    }

    private static void Stroke(params Vector2[] points)
    {
        var o = new SceneObject("Line") { LayerName = Levels.GameLayers.Penvale };
        o.AddComponent<EdgeCollider>(e => { e.SetPoints(points); e.Material = Levels.PlayWorldTemplates.StrokeMaterial; });
    }

    /// <summary>Runs the car for a few seconds and returns the highest upward speed its body had.</summary>
    private float HighestRise(TestCar car, int steps)
    {
        // Starts below any speed, so a car that only falls reports its true negative value instead
        // of 0.
        float top = float.NegativeInfinity;
        for (int i = 0; i < steps; i++) { Steps(1); top = MathF.Max(top, car.Body.Velocity.Y); }
        return top;
    }

    [Theory]
    [InlineData(false, 0.7f)]   // no stroke: launched
    [InlineData(true, 0.7f)]    // a flat stroke just over the pad
    [InlineData(true, 0.3f)]    // a stroke through the pad itself
    public void A_stroke_laid_over_the_spring_shields_the_car_driving_on_it(bool stroke, float strokeHeight)
    {
        Ground(-10, 10, 0);
        Shipped(Levels.LevelElementTemplates.Spring, new Vector2(2f, 0f));
        // The car starts 0.7 above whatever it drives on: at 0.7 on bare ground, or at 1.0 over a
        // stroke at 0.3.
        float carY = stroke ? strokeHeight + 0.7f : 0.7f;
        // Runs from behind the car's start to well past the spring at x = 2, so the car is on the
        // stroke before it reaches the pad.
        if (stroke) Stroke(new Vector2(-3, strokeHeight), new Vector2(7, strokeHeight));
        var car = MakeCar(new Vector2(-1, carY), FinalLine.RedColor);
        float rise = HighestRise(car, 150);
        if (stroke) Assert.True(rise < 3f, $"shielded by a stroke at {strokeHeight}: rose at {rise:0.0} m/s, car at {car.Body.Position}");
        else Assert.True(rise > 8f, $"launched without a stroke: rose at {rise:0.0} m/s");
    }

    [Fact]
    public void The_side_spring_coil_is_solid_from_behind_and_pushes_what_meets_its_face()
    {
        Ground(-10, 10, 0);
        // A spring facing +x on a post at x = 0; a car driving at it from behind stops at the plate.
        Shipped(Levels.LevelElementTemplates.SideSpring, new Vector2(0f, 0.5f));
        var behind = MakeCar(new Vector2(-3f, 0.7f), FinalLine.RedColor, "Behind");
        Steps(200);
        Assert.True(behind.Body.Position.X < -0.5f, $"the car drove through the coil: at {behind.Body.Position}");
        Assert.True(behind.Body.Velocity.X < 1f, "it is not pushed from behind either");
        // Removed at once, so that the first car cannot touch the spring or the second car during
        // the next half.
        SceneObject.DestroyImmediate(behind.Root);

        // A car rolling back into its face is thrown away from it.
        var front = MakeCar(new Vector2(2.2f, 0.7f), FinalLine.RedColor, "Front");
        Steps(1);
        foreach (var rb in new[] { front.Body }.Concat(front.Wheels)) rb.Velocity = new Vector2(-6f, 0);
        // The wheels spin the way they roll towards -x; otherwise their grip would brake the car
        // before it met the face.
        foreach (var w in front.Wheels) w.AngularVelocity = 1000f;
        bool pushed = false;
        for (int i = 0; i < 100 && !pushed; i++) { Steps(1); pushed = front.Body.Velocity.X > 4f; }
        Assert.True(pushed, $"the face pushed the car: at {front.Body.Position} moving {front.Body.Velocity}");
    }
}
