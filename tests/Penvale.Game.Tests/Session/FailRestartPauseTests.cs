/*
 * Drives a hosted play session through failure, restart, pause and bought ink, and checks what
 * each one leaves unchanged. A car counts as lost once it is out of the camera's view, so most
 * tests here move its body far below the level and let frames run. SessionHost supplies the input,
 * the frames and the current level; a restart replaces the level root, so a reference to the old
 * root goes stale. Pausing works through two shared values, Time.TimeScale and the pen's canDraw,
 * which must come back as they were.
 */
using System.Numerics;
using Ads;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>Failure when every car has left the view, the restart that keeps ghosts and charges nothing, pause, and bought ink.</summary>
public sealed class FailRestartPauseTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    // The car falls into the gap when nothing bridges it.
    private const string Gap = "Prefabs/Levels/Samples/A01_Gap";

    [Fact]
    public void Driving_off_the_edge_fails_once_and_the_fail_panel_s_restart_keeps_the_ghosts_for_free()
    {
        w.Enter(LevelRequest.ByPath(Gap));
        int fails = 0;
        w.Session.OnLevelFailed += () => fails++;
        // This stroke does not save the car; it is there to become a ghost when the level
        // restarts.
        w.DrawStroke(new[] { new Vector2(-6, 3), new Vector2(-3, 3) });
        var stroke = w.Pen.lines.Single();
        w.PressStart();
        Assert.True(w.RunUntil(() => w.Session.HasFailed, 15 * 60), "the car falls out of the view");
        var panel = w.Session.failPanelUI!;
        Assert.True(panel.ActiveSelf);
        Assert.False(w.Pen.canDraw);
        // The car stays out of view for these frames, so a failure check without a latch would
        // raise the event again.
        w.Frames(60);
        Assert.Equal(1, fails);

        int stamina = w.Stamina.Current;
        var fail = panel.GetComponent<FailPanelUI>()!;
        // The panel appears before it takes input, so the click has to wait for this flag.
        Assert.True(w.RunUntil(() => fail.InputEnabled, 60));
        // Kept to prove that the restart builds a new level root and does not just reset the old
        // one.
        var oldRoot = w.Level;
        w.Click(w.ButtonNamed("Restart"));
        w.Frames(2);
        Assert.False(panel.ActiveSelf);
        Assert.NotSame(oldRoot, w.Level);
        Assert.Equal("TransportLevel_A01_Gap", w.Level!.Name);
        Assert.True(stroke.IsAlive, "the last attempt's stroke stays as a ghost");
        // The ghost has moved under the new root, so it outlives the old one. Its collider is off,
        // so it can be seen but cannot carry a car.
        Assert.Same(w.Level.Transform, stroke.Transform.Parent);
        Assert.False(stroke.GetComponent<EdgeCollider>()!.Enabled);
        Assert.Equal(stamina, w.Stamina.Current);
        Assert.False(w.Session.HasFailed);
        Assert.True(w.Pen.canDraw);
    }

    [Fact]
    public void Restarts_count_attempts_charge_nothing_and_endless_play_stays_endless()
    {
        w.Route(l => l.LoadGameLevel(0));
        int stamina = w.Stamina.Current;
        w.Session.Restart();
        w.Session.Restart();
        // Arriving counts as the first attempt, so two restarts make three.
        Assert.Equal(3, w.Session.CurrentAttemptCount);
        Assert.Equal(stamina, w.Stamina.Current);
        Assert.Equal(0, w.Loader.GetNumberOfAttempts(0)); // the stored count is of runs started, and none was
        Assert.Equal("Level_0", w.Level!.Name);

        w.Enter(LevelRequest.Endless());
        w.Frames(2);
        w.Session.Restart();
        w.Frames(1);
        Assert.True(w.Session.IsEndlessMode);
        Assert.StartsWith("Endless_", w.Level!.Name);
    }

    /// <summary>
    /// Each row is a state that pausing overwrites with no drawing and a time scale of 0. Writing
    /// back a fixed true and 1 would pass the first row and fail the others.
    /// </summary>
    public static TheoryData<bool, float> Locks => new()
    {
        { true, 1f },
        { false, 1f },    // a tool has drawing locked
        { true, 0f },     // time already stopped
        { false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Unpausing_puts_back_drawing_and_the_time_scale_as_they_were(bool drawing, float timeScale)
    {
        w.Route(l => l.LoadGameLevel(0));
        w.Frames(2);
        w.Pen.canDraw = drawing;
        Time.TimeScale = timeScale;
        w.Session.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(w.Pen.canDraw);
        w.Session.UnpauseGame();
        Assert.Equal(drawing, w.Pen.canDraw);
        Assert.Equal(timeScale, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_s_settings_button_pauses_and_its_close_resumes_as_before(bool drawing)
    {
        w.Enter(LevelRequest.ByPath(Gap));
        w.Frames(2);
        w.Pen.canDraw = drawing;
        w.Click(w.ButtonNamed("SettingsButton"));
        var settings = SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!;
        Assert.True(settings.IsOpen);
        Assert.Same(settings, ModalStack.Current.Top);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(w.Pen.canDraw);
        // Out of view, the car would fail the level if time ran. It stays there, so the same
        // position brings the failure soon after the panel closes.
        w.Cars[0].carBody!.Transform.Position = new Vector2(0, -60);
        w.Frames(30);
        Assert.False(w.Session.HasFailed, "time stands still while the panel is open");

        w.Click(settings.back!);
        Assert.False(settings.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(drawing, w.Pen.canDraw);
        w.Frames(10);
        Assert.True(w.Session.HasFailed);
    }

    [Fact]
    public void A_car_switched_off_does_not_count_and_switched_on_again_it_does()
    {
        w.Enter(LevelRequest.ByPath(Gap));
        w.Frames(2);
        var car = w.Cars[0];
        car.Owner.SetActive(false);
        car.carBody!.Transform.Position = new Vector2(0, -60);
        w.Frames(30);
        Assert.False(w.Session.HasFailed, "no car is left to watch");
        car.Owner.SetActive(true);
        // The body is placed again so that the outcome does not rest on where it was left while
        // the car was switched off.
        car.carBody.Transform.Position = new Vector2(0, -60);
        w.Frames(10);
        Assert.True(w.Session.HasFailed, "the car is back, out of the view");
    }

    [Fact]
    public void While_paused_a_car_out_of_view_does_not_fail_the_level_until_the_game_resumes()
    {
        w.Enter(LevelRequest.ByPath(Gap));
        w.Frames(2);
        w.Session.PauseGame();
        // The level must not fail during the pause, yet the loss must still be noticed afterwards,
        // without the car being moved again.
        w.Cars[0].carBody!.Transform.Position = new Vector2(0, -60);
        w.Frames(30);
        Assert.False(w.Session.HasFailed);
        w.Session.UnpauseGame();
        w.Frames(10);
        Assert.True(w.Session.HasFailed);
    }

    [Fact]
    public void Bought_ink_counts_once_per_entry_however_often_the_level_is_rebuilt()
    {
        w.Route(l => l.LoadGameLevel(0));
        var bar = w.Level!.GetComponentInChildren<InkBar>()!;
        for (int i = 0; i < 3; i++)
        {
            // AddInk raises a running total and ApplyAdvertInk applies that total, not an
            // increment. After three passes the bonus is 30; adding the total each time would give
            // 10 + 20 + 30 = 60.
            LevelAdOnce.AddInk(10f);
            bar.ApplyAdvertInk();
        }
        Assert.Equal(30f, w.Pen.InkBonus);
        // Each rebuilt level brings its own ink bar, and the total must not be added again: the
        // bonus stays 30 and does not become 60 and then 90.
        w.Session.Restart();
        w.Session.Restart();
        Assert.Equal(30f, w.Pen.InkBonus);
        Assert.Equal(30f, LevelAdOnce.TotalInkAdded);

        // A new entry starts with none, also for the new level's own ink bar.
        w.Session.LoadLevel(1, true, false);
        w.Frames(1);
        Assert.Equal(0f, LevelAdOnce.TotalInkAdded);
        Assert.Equal(0f, w.Pen.InkBonus);
    }
}
