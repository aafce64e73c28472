/*
 * Checks two kinds of gate: one that unlocks while the buttons of its group are pressed, and one
 * that a touch opens for a limited time. The helpers build each object inside a DeferCreation
 * scope that ends when the helper returns, so a test receives a fully configured component. Tests
 * then place weights or a car, advance the engine by steps or until a condition holds, and read
 * the gate's collider and renderer. An enabled collider means open, and a disabled one means
 * locked or closed.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.Elements;

public sealed class ButtonGateTests : ElementTestBase
{
    /// <summary>
    /// Two separate instances, so Assert.Same can tell by reference which picture the gate shows.
    /// </summary>
    private static readonly Sprite Locked = new(new Texture(2, 2)) { Name = "locked" };
    private static readonly Sprite Unlocked = new(new Texture(2, 2)) { Name = "unlocked" };

    /// <summary>
    /// Gate and Button default to the same group, so a gate and buttons made without a group belong
    /// together. The goal accepts "Red", which matters to the test that puts a red car inside.
    /// </summary>
    private static ButtonsGate Gate(Vector2 pos, string group = "")
    {
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var o = new SceneObject("FinalLine");
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector2(0.5f, 2f); b.IsTrigger = true; });
        o.AddComponent<SpriteRenderer>(s => s.Color = new Color(1, 0, 0, 1));
        o.AddComponent<FinalLine>(f => f.targetCarID = "Red");
        return o.AddComponent<ButtonsGate>(g => { g.groupId = group; g.lockedSprite = Locked; g.unlockedSprite = Unlocked; });
    }

    /// <summary>
    /// Only bodies on the Default layer press this button; a body on another layer may lie on it
    /// without counting.
    /// </summary>
    private static ButtonController Button(Vector2 pos, string group = "", string name = "Button")
    {
        using var _ = Penvale.Engine.Engine.Current.DeferCreation();
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector2(1f, 0.3f); b.IsTrigger = true; });
        o.AddComponent<SpriteRenderer>();
        return o.AddComponent<ButtonController>(b => { b.groupId = group; b.pressingLayers = Layers.Mask("Default"); });
    }

    /// <summary>
    /// Without gravity a weight stays where a test puts it, so a button is released only when the
    /// test moves, deactivates or destroys the weight.
    /// </summary>
    private static RigidBody Weight(Vector2 pos, string name = "Weight")
    {
        // Dynamic (static triggers do not see kinematic bodies) and floating.
        var rb = Ball(pos, 0.2f, name);
        rb.GravityScale = 0f;
        return rb;
    }

    [Fact]
    public void Gate_with_two_buttons_opens_only_while_both_are_held()
    {
        var gate = Gate(new Vector2(10, 0));
        var b1 = Button(Vector2.Zero, name: "B1");
        var b2 = Button(new Vector2(4, 0), name: "B2");
        var trigger = gate.GetComponent<Collider>()!;
        var sr = gate.GetComponent<SpriteRenderer>()!;
        // The buttons were created after the gate and no step has run yet, so the list must
        // already be up to date here.
        Assert.Equal(2, gate.Buttons.Count);
        Assert.False(trigger.Enabled);
        Assert.Same(Locked, sr.Sprite);
        // The renderer was created with alpha 1; locking lowers it to 0.3, and unlocking must
        // bring back the full original red.
        Assert.Equal(0.3f, sr.Color.A, 3);

        var w1 = Weight(new Vector2(0, 0));
        Steps(2);
        Assert.True(b1.IsPressed);
        Assert.False(trigger.Enabled);
        var w2 = Weight(new Vector2(4, 0));
        Steps(2);
        Assert.True(trigger.Enabled);
        Assert.Same(Unlocked, sr.Sprite);
        Assert.Equal(new Color(1, 0, 0, 1), sr.Color);

        // Five units up is clear of B1. The gate has to lock again although B2 is still held, so
        // being open is not a lasting state.
        w1.Transform.Position = new Vector2(0, 5);
        Steps(2);
        Assert.False(b1.IsPressed);
        Assert.False(trigger.Enabled);
        Assert.Equal(0.3f, sr.Color.A, 3);
    }

    [Fact]
    public void Button_stays_pressed_until_every_pressing_collider_has_left()
    {
        var gate = Gate(new Vector2(10, 0));
        var b = Button(Vector2.Zero);
        var w1 = Weight(new Vector2(-0.3f, 0), "W1");
        var w2 = Weight(new Vector2(0.3f, 0), "W2");
        // Lies on the button too, but its Ground layer is outside pressingLayers, so the overlap
        // count is 2 and not 3.
        var other = Ball(new Vector2(0, 0), 0.1f, "Other", layer: "Ground");
        other.GravityScale = 0f;
        Steps(2);
        Assert.Equal(2, b.OverlapCount);
        // W1 is deactivated rather than destroyed because the same body has to come back later in
        // the test. W2 still holds the button meanwhile.
        w1.Owner.SetActive(false);   // an exit on deactivation
        Steps(2);
        Assert.True(b.IsPressed);
        SceneObject.Destroy(w2.Owner); // an exit on destruction
        Steps(2);
        Assert.False(b.IsPressed);
        Assert.False(gate.GetComponent<Collider>()!.Enabled);
        w1.Owner.SetActive(true);    // an enter when it comes back over the button
        Steps(2);
        Assert.True(b.IsPressed);
        Assert.True(gate.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Groups_keep_to_themselves_and_a_gate_without_buttons_stays_locked()
    {
        var gateA = Gate(new Vector2(10, 0), "A");
        var lonely = Gate(new Vector2(20, 0), "Z");
        var bB = Button(Vector2.Zero, "B");
        // The only button is in group B, so both gates have an empty list. "All buttons pressed"
        // is trivially true of an empty list, so a gate needs at least one button before it may
        // open.
        Assert.Empty(gateA.Buttons);
        Weight(Vector2.Zero);
        Steps(2);
        Assert.True(bB.IsPressed);
        Assert.False(gateA.GetComponent<Collider>()!.Enabled);
        Assert.False(lonely.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Destroyed_buttons_no_longer_hold_the_gate_locked()
    {
        var gate = Gate(new Vector2(10, 0));
        var b1 = Button(Vector2.Zero, name: "B1");
        var b2 = Button(new Vector2(4, 0), name: "B2");
        Weight(Vector2.Zero);
        Steps(2);
        Assert.False(gate.GetComponent<Collider>()!.Enabled);
        // B1 is held and only B2 keeps the gate locked. Removing B2 must open the gate within one
        // step, with no new press to prompt it.
        SceneObject.Destroy(b2.Owner);
        Steps(1);
        Assert.Single(gate.Buttons);
        Assert.True(gate.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Unlocking_over_a_car_already_inside_reaches_the_goal()
    {
        var gate = Gate(new Vector2(0, 0.5f));
        var b = Button(new Vector2(10, 0));
        var car = MakeCar(new Vector2(0, 0.5f), FinalLine.RedColor);
        // Kinematic keeps the car in place inside the locked gate. It turns dynamic before the
        // unlock because static triggers do not see kinematic bodies, and loses its gravity so
        // that it does not fall out.
        car.Body.Kind = BodyKind.Kinematic;
        Steps(3);
        var goal = gate.GetComponent<FinalLine>()!;
        Assert.False(goal.hasTriggered);
        car.Body.Kind = BodyKind.Dynamic;
        car.Body.GravityScale = 0;
        Weight(new Vector2(10, 0));
        Steps(3);
        Assert.True(goal.hasTriggered);
    }

    /// <summary>
    /// The touch area is on the root and the gate is a child five units to the side, so a body
    /// touching one does not touch the other. The init callback runs last and can override the
    /// values set here.
    /// </summary>
    private TimedGateActivator TimedGate(Action<TimedGateActivator>? init = null)
    {
        using var _ = Engine.DeferCreation();
        var o = new SceneObject("TimedGate");
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector2(1, 1); b.IsTrigger = true; });
        var gateObj = new SceneObject("Gate", o);
        gateObj.Transform.LocalPosition = new Vector2(5, 0);
        var col = gateObj.AddComponent<BoxCollider>(b => b.Size = new Vector2(2, 0.3f));
        var sr = gateObj.AddComponent<SpriteRenderer>(s => s.Color = new Color(0.2f, 0.4f, 0.6f, 1f));
        return o.AddComponent<TimedGateActivator>(t =>
        {
            t.gateTrigger = col;
            t.gateRenderer = sr;
            t.activatorLayers = Layers.Mask("Default");
            init?.Invoke(t);
        });
    }

    /// <summary>
    /// Both rows expect the same end: the second touch comes about 1 s after opening and the window
    /// is 2 s, so the gate closes near 1 + 2 = 3 s whether extendIfRetrigger is set or not.
    /// </summary>
    [Theory]
    [InlineData(true, 3.0f)]
    [InlineData(false, 3.0f)]
    public void Timed_gate_stays_open_until_two_seconds_after_the_last_touch(bool extend, float expectedEnd)
    {
        var t = TimedGate(g => g.extendIfRetrigger = extend);
        Assert.False(t.gateTrigger!.Enabled);
        var touch = Weight(new Vector2(0, 10));
        Steps(1);
        touch.Transform.Position = Vector2.Zero;
        Assert.True(Engine.RunUntil(() => t.IsOpen, 5, Time.FixedStep));
        float t0 = Time.Now;
        Assert.True(t.gateTrigger.Enabled);
        touch.Transform.Position = new Vector2(0, 10);
        Engine.RunUntil(() => Time.Now - t0 >= 1f, 100, Time.FixedStep);
        // Remembered so that the wait below ends at the moment the second touch moves the
        // deadline.
        float before = t.OpenUntil;
        touch.Transform.Position = Vector2.Zero;
        Assert.True(Engine.RunUntil(() => t.OpenUntil != before, 5, Time.FixedStep));
        Assert.InRange(t.OpenUntil - t0, 2.95f, 3.1f);
        Engine.RunUntil(() => !t.IsOpen, 400, Time.FixedStep);
        Assert.InRange(Time.Now - t0, expectedEnd - 0.1f, expectedEnd + 0.1f);
        Assert.False(t.gateTrigger.Enabled);
    }

    [Fact]
    public void OpenFor_zero_opens_for_a_twentieth_of_a_second()
    {
        var t = TimedGate();
        float t0 = Time.Now;
        t.OpenFor(0);
        // A request for zero seconds is raised to 0.05 and stored in windowSeconds. The 0.01 s
        // frames below are fine enough to measure so short a window.
        Assert.Equal(0.05f, t.windowSeconds);
        Assert.True(t.gateTrigger!.Enabled);
        Engine.RunUntil(() => !t.IsOpen, 50, 0.01f);
        Assert.InRange(Time.Now - t0, 0.04f, 0.07f);
    }

    /// <summary>
    /// At opacity 0 the renderer is switched off altogether; at 0.5 it stays on in its own colour
    /// with alpha 0.5. Opening shows plain white, not the remembered colour.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void Closed_gate_shows_at_its_closed_opacity_in_the_remembered_colour(float closedAlpha, bool shown)
    {
        var t = TimedGate(g => g.closedAlpha = closedAlpha);
        var sr = t.gateRenderer!;
        Assert.Equal(shown, sr.Enabled);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, closedAlpha), sr.Color);
        t.OpenFor(1);
        Assert.True(sr.Enabled);
        Assert.Equal(Color.White, sr.Color);
    }
}
