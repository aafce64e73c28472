/*
 * Tests three tool features in a ToolWorld, which supplies a level, its car, a wallet and
 * simulated input. The booster tests enter tool mode, press the confirm or cancel button on the
 * bar, and compare the car's engine module, the coins and the visible buttons with what they were.
 * The magnifier tests check where the box is placed, and that it follows both the finger and the
 * saved setting. The last test drives the static ToolModeScopeBus directly, so it has to leave the
 * bus with no scope.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Services;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>The engine booster on the level's car, the drawing magnifier, and the scope bus.</summary>
public sealed class BoosterAndMagnifierTests
{
    /// <summary>
    /// Steps one frame at a time and keeps the highest speed seen, since the car may have slowed or
    /// hit something by the last frame. Single throws unless the level has exactly one car.
    /// </summary>
    private static float TopSpeed(ToolWorld t, int frames)
    {
        var body = t.W.Cars.Single().carBodyRb!;
        float top = 0;
        for (int i = 0; i < frames; i++) { t.Frames(1); top = MathF.Max(top, body.Velocity.Length()); }
        return top;
    }

    [Fact]
    public void Confirm_arms_the_cars_engine_for_the_rest_of_the_level_and_it_pushes_once_the_car_drives()
    {
        using var t = new ToolWorld(coins: 500);
        var car = t.W.Cars.Single();
        // Taken before tool mode hides the buttons, so that the check after confirming can show
        // that each of these is active again.
        var levelButtons = SceneObject.FindObjectsOfType<Button>().Where(b => b.Owner.ActiveSelf).ToList();
        t.Engine.EnterToolMode(150);
        // Entering tool mode has already added the module, but switched off; confirming is what
        // enables and arms it.
        var module = car.GetComponent<CarEngineModule>()!;
        Assert.False(module.Enabled);
        var card = SceneObject.FindObjectsOfType<TutorialHintUI>(includeInactive: true).Single(c => c.Owner.Name == "EngineHint");
        t.Frames(2);
        Assert.True(card.Owner.ActiveInHierarchy);
        // Every button but the confirm bar's and the card's is hidden while the booster waits.
        var shown = SceneObject.FindObjectsOfType<Button>().Where(b => b.Owner.ActiveInHierarchy).ToList();
        Assert.All(shown, b => Assert.True(b.Transform.IsChildOf(t.Bar.Transform) || b.Transform.IsChildOf(card.Transform), b.Owner.Name));

        t.Click(t.Bar.confirmBtn!);
        Assert.True(module.Enabled && module.armed);
        Assert.Equal((30f, 32f, -1f), (module.thrust, module.maxSpeed, module.duration));
        // The price is taken on confirm: 500 - 150 = 350.
        Assert.Equal(350, t.Wallet.Coins);
        Assert.False(card.Owner.ActiveInHierarchy);
        Assert.All(levelButtons, b => Assert.True(b.Owner.ActiveSelf, b.Owner.Name));

        // Not started: the engine leaves the car where it is.
        t.W.Host.RunSeconds(0.5f);
        Assert.True(car.carBodyRb!.Velocity.Length() < 0.5f);
        t.W.PressStart();
        Assert.True(TopSpeed(t, 90) > 6f, "the engine pushes the car well past its own pace");
    }

    /// <summary>
    /// Covers both starting states. A car without an engine must lose the module and flame that the
    /// tool added, while a car with its own engine must keep that same component with its old
    /// values.
    /// </summary>
    [Fact]
    public void Cancel_puts_the_car_back_exactly_as_it_was()
    {
        using var t = new ToolWorld(coins: 500);
        var car = t.W.Cars.Single();
        t.Engine.EnterToolMode(150);
        t.Click(t.Bar.cancelBtn!);
        t.Frames(1);
        Assert.Null(car.GetComponent<CarEngineModule>());
        Assert.Null(car.GetComponent<CarEngineFlame>());
        Assert.Equal(500, t.Wallet.Coins);

        // A car that already had an engine, part burnt, gets back its values, its armed state and its timer.
        var own = car.Owner.AddComponent<CarEngineModule>();
        own.Arm(12f, 10f, 4f, car);
        // Set after Arm, so the module counts as part burnt: 1.5 out of a duration of 4. With
        // Enabled off while armed stays on, the two flags have to be restored separately.
        own.t = 1.5f;
        own.Enabled = false;
        t.Engine.EnterToolMode(150);
        // Entering resets the timer, so the 1.5 found after cancelling must come from a value the
        // tool kept.
        Assert.Equal(0f, own.t);
        t.Click(t.Bar.cancelBtn!);
        t.Frames(1);
        Assert.True(own.IsAlive);
        Assert.Equal((12f, 10f, 4f, 1.5f, true, false), (own.thrust, own.maxSpeed, own.duration, own.t, own.armed, own.Enabled));
    }

    /// <summary>
    /// The box goes at finger + margin if that fits the screen, otherwise at finger - margin. With
    /// margin 170 and height 720, a finger at 500 gives 670, which fits; at 560 the sum is 730, so
    /// the box drops to 390.
    /// </summary>
    [Theory]
    // margin, screen height, finger height from the bottom, box height from the bottom
    [InlineData(150f, 1920f, 1800f, 1650f)]
    [InlineData(150f, 1920f, 1000f, 1150f)]
    [InlineData(170f, 720f, 500f, 670f)]
    [InlineData(170f, 720f, 560f, 390f)]
    public void The_box_sits_above_the_finger_and_below_it_near_the_top(float margin, float h, float finger, float box)
    {
        using var t = new ToolWorld();
        var m = SceneObject.FindObjectOfType<Magnifier>(includeInactive: true)!;
        m.margin = margin;
        Assert.Equal(box, finger + m.OffsetFor(finger, h).Y);
    }

    [Fact]
    public void The_magnifier_shows_while_a_finger_is_down_and_stays_off_when_switched_off()
    {
        using var t = new ToolWorld();
        var m = SceneObject.FindObjectOfType<Magnifier>(includeInactive: true)!;
        Assert.True(Magnifier.IsOn);
        t.Frames(1);
        Assert.False(m.magnifierBox!.Owner.ActiveSelf);
        var at = t.W.ToScreen(new Vector2(-6, 0));
        t.W.Input.Press(at);
        t.Frames(1);
        Assert.True(m.magnifierBox.Owner.ActiveSelf);
        Assert.True(m.rtCamera!.Enabled);
        // The camera must be centred on the world point under the finger, not on the screen
        // position that was pressed.
        Assert.True(Vector2.Distance(new Vector2(-6, 0), m.rtCamera.Transform.Position) < 0.05f);
        t.W.Input.Release();
        t.Frames(1);
        Assert.False(m.magnifierBox.Owner.ActiveSelf);
        Assert.False(m.rtCamera.Enabled);

        var toggleObj = UiBuild.Toggle("MagnifierToggle", UiBuild.Canvas("Settings", 3).Owner, "放大镜", Vector2.Zero, isOn: false);
        toggleObj.Owner.AddComponent<MagnifierToggle>(x => x.toggle = toggleObj);
        // The toggle was built with isOn false, so it reads true only because MagnifierToggle
        // copied the current setting into it.
        Assert.True(toggleObj.IsOn);
        toggleObj.IsOn = false;
        // The fallback passed here is true, so a false result proves that the toggle stored the
        // value.
        Assert.False(SaveManager.Instance.LoadBool(Magnifier.SettingKey, true));
        t.W.Input.Press(at);
        t.Frames(2);
        Assert.False(m.magnifierBox.Owner.ActiveSelf);
        Assert.False(m.rtCamera.Enabled);
        t.W.Input.Release();
        t.Frames(1);
    }

    [Fact]
    public void Objects_under_an_announced_scope_hide_and_come_back_as_they_were()
    {
        using var t = new ToolWorld();
        var scope = new SceneObject("Scope");
        var inside = new SceneObject("Inside", scope);
        var wasOff = new SceneObject("WasOff", scope);
        // The limit set below is the Deep object, a child of the scope. The announced scope lies
        // outside that limit, so this object must not react.
        var limited = new SceneObject("Limited", new SceneObject("Deep", scope));
        inside.AddComponent<ToolModeHideSelfScoped>();
        wasOff.AddComponent<ToolModeHideSelfScoped>(c => c.restoreInitialOnExit = false);
        limited.AddComponent<ToolModeHideSelfScoped>(c => c.scopeRoot = limited.Parent!.Transform);

        // A null scope must not switch the bus on.
        ToolModeScopeBus.Enter(null);
        Assert.False(ToolModeScopeBus.IsOn);
        ToolModeScopeBus.Enter(scope.Transform);
        Assert.False(inside.ActiveSelf);
        Assert.False(wasOff.ActiveSelf);
        Assert.True(limited.ActiveSelf, "its limit lies below the scope");
        // An object that joins while the scope is already announced has missed the Enter call, so
        // its component must hide it when added.
        var late = new SceneObject("Late", scope);
        late.AddComponent<ToolModeHideSelfScoped>();
        Assert.False(late.ActiveSelf);
        ToolModeScopeBus.Exit();
        Assert.True(inside.ActiveSelf && wasOff.ActiveSelf && late.ActiveSelf && limited.ActiveSelf);
        Assert.False(ToolModeScopeBus.IsOn);
        // An extra Exit with no Enter before it must be harmless and leave no current scope.
        ToolModeScopeBus.Exit();
        Assert.Null(ToolModeScopeBus.CurrentScope);
    }
}
