/*
 * Checks what the player sees inside a level: the attempts label, the hint and its sliding panel,
 * the first-steps overlay, the camera framing and the engine-off note. Most tests enter a level
 * through SessionHost, act by clicks, strokes or direct session calls, run frames, and then read
 * the scene objects. Slides and overlays change over frames, so the number of frames run before a
 * check is part of what is tested. The framing checks compare world points with screen rectangles,
 * which requires the canvases to be up to date first.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>The in-level UI: the attempts label, the hint button and panel, the first-steps overlay and the camera framing.</summary>
public sealed class InLevelUiTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so a change of level cannot leave a test reading an old label.
    /// </summary>
    private string AttemptsLabel => UIManager.Instance.attempts!.Text;

    public static TheoryData<string, string> AttemptKinds => new()
    {
        // kind, the store key of its count
        { "campaign", "NumberOfAttempts_1" },
        { "tutorial", "TutorialAttempts_1" },
        { "portal", "Attempts_P01" },
        { "dazzle", "Attempts_D01" },
    };

    // One run is one attempt in every kind: 0 on arriving, 1 once start is pressed (however many start buttons
    // the level has), one more per restarted run; a tutorial level never shows its campaign namesake's count.
    [Theory]
    [MemberData(nameof(AttemptKinds))]
    public void The_attempts_label_counts_runs_started(string kind, string key)
    {
        // Campaign level 1 is started once before every kind, so NumberOfAttempts_1 already holds
        // 1. That is why the campaign row begins at 1, while tutorial level 1 must still show 0.
        // The second press belongs to the same run and adds nothing.
        w.Route(l => l.LoadGameLevel(1));
        w.PressStart();
        w.PressStart();
        switch (kind)
        {
            case "campaign": w.Route(l => l.LoadGameLevel(1)); break;
            case "tutorial": w.Route(l => l.StartTutorialLevel(1)); break;
            case "portal": w.Route(l => l.EnterSideLevel(LevelKinds.Portal, "P01")); break;
            case "dazzle": w.Enter(LevelRequest.Side(LevelKind.Dazzle, "Prefabs/Levels/Dazzle/D01")); break;
        }
        int before = kind == "campaign" ? 1 : 0;
        Assert.Equal("尝试次数：" + before, AttemptsLabel);
        if (kind == "dazzle") Assert.True(SceneObject.FindObjectsOfType<StartButton>().Count(s => s.Owner.ActiveInHierarchy) > 1, "the dazzle level has several start buttons");
        w.PressStart();
        Assert.Equal("尝试次数：" + (before + 1), AttemptsLabel);
        Assert.Equal(before + 1, w.Store.GetInt(key, 0));
        // The restart alone adds nothing; the next press of start does. A portal level goes 0, 1
        // after start, 1 after the restart, 2 after the second start.
        w.Session.Restart();
        Assert.Equal("尝试次数：" + (before + 1), AttemptsLabel);
        w.PressStart();
        Assert.Equal("尝试次数：" + (before + 2), AttemptsLabel);
    }

    [Fact]
    public void A_level_opened_by_path_counts_its_first_run()
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Campaign/C05"));
        Assert.Equal("尝试次数：0", AttemptsLabel);
        w.PressStart();
        Assert.Equal("尝试次数：1", AttemptsLabel);
    }

    [Fact]
    public void The_hint_button_shows_the_hint_and_clears_the_ghosts_of_earlier_attempts()
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        w.DrawStroke(new[] { new Vector2(-6, 3), new Vector2(-3, 3) });
        // The restart turns the stroke into a ghost listed in fadeLines, which gives the hint
        // button something to clear.
        w.Session.Restart();
        Assert.Single(w.Pen.fadeLines);
        Assert.False(w.Session.GetHint()!.ActiveSelf);
        w.Click(w.ButtonNamed("HintButton"));
        Assert.True(w.Session.hintOn);
        Assert.True(w.Session.hint!.ActiveSelf);
        Assert.Empty(w.Pen.fadeLines);
        // Inactive strokes are included so that one left hidden is found and fails the check
        // below, where a plain search would pass over it.
        var strokes = w.Session.hint.GetComponentsInChildren<LineRenderer>(includeInactive: true);
        Assert.NotEmpty(strokes);
        Assert.All(strokes, l => Assert.True(l.Owner.ActiveInHierarchy, "every hint stroke shows"));
        // The hint is a picture to follow: with its colliders off it cannot hold up a car.
        Assert.All(w.Session.hint.GetComponentsInChildren<EdgeCollider>(includeInactive: true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void The_hint_panel_slides_on_its_handle_leaving_the_handle_in_view()
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        var slider = SceneObject.FindObjectOfType<HintPanelSlider>()!;
        Assert.True(slider.IsHidden);
        var box = slider.Owner.GetComponent<RectBox>()!;
        Assert.Equal(slider.HiddenPosition, box.AnchoredPosition);
        var changes = new List<bool>();
        slider.OnHiddenChanged += changes.Add;
        // Three clicks must announce a single change, from hidden to shown. Were each click taken
        // as a full toggle, the list would read false, true, false, though the panel would end in
        // the same place.
        w.Click(w.ButtonNamed("Handle"));
        w.Click(w.ButtonNamed("Handle"));
        w.Click(w.ButtonNamed("Handle"));
        Assert.True(w.RunUntil(() => box.AnchoredPosition == slider.ShownPosition, 60));
        w.Frames(2);
        Assert.Equal(new[] { false }, changes);
        // Brings the layout up to date, since the handle's screen rectangle is read straight after
        // the slide.
        Canvas.ForceUpdateCanvases();
        Assert.True(w.ButtonNamed("Handle").Box.ScreenRect.YMax < 720, "the handle stays on screen");
    }

    [Fact]
    public void The_handles_arrows_show_the_picture_of_their_turn_at_the_end_of_every_frame_of_a_slide()
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        var hint = SceneObject.FindObjectOfType<HintPanelSlider>()!;
        var shelf = SceneObject.FindObjectOfType<global::Tools.ToolShelfSlider>()!;
        var hintArrow = hint.arrowGraphic!.GetComponent<Ui.ArrowSprite>()!;
        var shelfArrow = shelf.arrowGraphic!.GetComponent<Ui.TurnedArrowImage>()!;
        // Brings an angle into the range from 0 up to 360, because a rotation may be negative:
        // -170 becomes 190, which the range tests below can judge.
        static float Turn(Component c) => ((c.Transform.LocalRotation % 360f) + 360f) % 360f;
        // The hint arrow shows its down picture for turns strictly between 90 and 270, so 190
        // gives down and 0 gives up. At exactly 90 or 270 it shows up.
        Sprite? HintWants() => Turn(hintArrow) is > 90f and < 270f ? hintArrow.down : hintArrow.up;
        // The shelf arrow changes picture at the same two angles, with 90 and 270 themselves
        // falling to the half-turn picture.
        Sprite? ShelfWants() => Turn(shelfArrow) is < 90f or > 270f ? shelfArrow.pointingAtZero : shelfArrow.pointingAtHalfTurn;
        Sprite? Shown(Component c) => c.GetComponent<UiImage>()!.Sprite;
        w.Frames(1);
        var seen = new HashSet<Sprite?>();
        // Two animated changes and then two instant ones take both panels there and back in each
        // mode.
        foreach (var instant in new[] { false, false, true, true })
        {
            hint.SetHidden(!hint.IsHidden, instant);
            shelf.SetHidden(!shelf.IsHidden, instant);
            for (int f = 0; f < 30; f++)
            {
                w.Frames(1);
                // Compared after each single frame, so a picture that follows its arrow's turn one
                // frame late is caught.
                Assert.Same(HintWants(), Shown(hintArrow));
                Assert.Same(ShelfWants(), Shown(shelfArrow));
                seen.Add(Shown(hintArrow));
                seen.Add(Shown(shelfArrow));
            }
        }
        // Two pictures for each of two arrows. Without this count the test would also pass if the
        // arrows never turned.
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// With 40 pixels exposed, a 200 high panel moves 200 - 40 = 160, so its y goes from 100 to
    /// -60. With none exposed but a handle 50 high, it moves 200 - 50 = 150 and ends at -50.
    /// </summary>
    [Theory]
    [InlineData(200f, 40f, 0f, 160f)]
    [InlineData(200f, 0f, 50f, 150f)]
    public void A_hidden_panel_moves_down_by_its_height_less_what_stays_exposed(float height, float exposed, float handle, float distance)
    {
        var canvas = UiBuild.Canvas("T", 0, new Vector2(1920, 1080)).Owner;
        var panel = UiBuild.Box("Panel", canvas, new Vector2(300, height), new Vector2(0, 100));
        Button? hb = handle > 0 ? UiBuild.Button("Handle", panel.Owner, "", new Vector2(80, handle)) : null;
        var s = panel.Owner.AddComponent<HintPanelSlider>(x => { x.exposedPixels = exposed; x.handleButton = hb; });
        Assert.Equal(new Vector2(0, 100 - distance), s.HiddenPosition);
        // The turn is signed and goes the short way across the half turn: from 170 to -170 is 20
        // forward, not 340 back.
        Assert.Equal(20f, HintPanelSlider.ShortestTurn(170f, -170f), 3);
        Assert.Equal(-20f, HintPanelSlider.ShortestTurn(-170f, 170f), 3);
    }

    [Fact]
    public void The_first_steps_overlay_of_the_first_level_goes_at_the_first_press()
    {
        w.Route(l => l.LoadGameLevel(0));
        var overlay = SceneObject.FindObjectOfType<Tutrorial>()!;
        w.Frames(3); // idle frames: the overlay waits out of the frame
        Assert.True(overlay.Owner.ActiveInHierarchy);
        w.Input.Press(new Vector2(640, 400));
        w.Frames(1);
        Assert.False(overlay.Owner.ActiveSelf); // gone in the press's own frame
        // Letting go must not bring the overlay back.
        w.Input.Release();
        w.Frames(1);
        Assert.False(overlay.Owner.ActiveSelf);
    }

    /// <summary>
    /// The sizes range from 4:3 to wider than 16:9. The test swaps width and height at its end, so
    /// each row covers a tall window too: 960 by 540 also runs as 540 by 960.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 1600, 1200 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_camera_shows_the_route_every_car_and_goal_clear_of_the_controls_and_the_same_on_restart(int width, int height)
    {
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        foreach (var path in new[] { "Prefabs/Levels/Samples/A03_TwoCars", "Prefabs/Levels/Samples/L05" })
        {
            w.Enter(LevelRequest.ByPath(path));
            // Position and size are kept as one value and compared exactly, so a camera that
            // drifts a little with each restart fails.
            var first = (w.Camera.Transform.Position, w.Camera.OrthographicSize);
            AssertFramed(path, width, height);
            w.Session.Restart();
            w.Frames(1);
            Assert.Equal(first, (w.Camera.Transform.Position, w.Camera.OrthographicSize));
        }
        // After a resize the level is framed again for the new window.
        w.Engine.Screen.Width = height;
        w.Engine.Screen.Height = width;
        w.Frames(2);
        AssertFramed("after a resize", height, width);
    }

    /// <summary>
    /// Gathers the world points that must be seen and the screen rectangles of the controls, then
    /// requires each point to lie strictly inside the window and under no control. The caller must
    /// already have run the frames in which the camera is framed.
    /// </summary>
    private void AssertFramed(string what, int width, int height)
    {
        Canvas.ForceUpdateCanvases();
        var root = w.Level!;
        // The whole box of every goal and car and the ends of the hint strokes, not just their centres.
        var points = new List<Vector2> { root.Find("StartPoint")!.Transform.Position, root.Find("EndPoint")!.Transform.Position };
        points.AddRange(root.GetComponentsInChildren<FinalLine>().SelectMany(g => LevelSights.Box(g.Transform, LevelSights.GoalHalfSize)));
        points.AddRange(w.Cars.SelectMany(c => LevelSights.Box(c.carBody!.Transform, LevelSights.CarHalfSize)));
        // The two ends of a stroke are taken by index, so each hint stroke must have at least one
        // point.
        points.AddRange(LevelHint.Strokes(root).SelectMany(st => new[] { st[0], st[^1] }));
        // Active buttons, wherever they are, and the boxes inside the level's ink bars, in the
        // same screen coordinates that ToScreen gives for the points.
        var controls = SceneObject.FindObjectsOfType<Button>().Where(b => b.Owner.ActiveInHierarchy).Select(b => b.Box.ScreenRect)
            .Concat(root.GetComponentsInChildren<InkBar>().SelectMany(b => b.GetComponentsInChildren<RectBox>()).Select(r => r.ScreenRect)).ToList();
        foreach (var p in points)
        {
            var s = w.ToScreen(p);
            Assert.True(s.X > 0 && s.X < width && s.Y > 0 && s.Y < height, $"{what}: {p} is off a {width}x{height} screen at {s}");
            Assert.DoesNotContain(controls, r => r.Contains(s));
        }
        // The orthographic size is half the height of the view, hence half of the minimum frame
        // height. This keeps a small level from being shown too close.
        Assert.True(w.Camera.OrthographicSize >= LevelManager.MinFrameSize.Y / 2f);
    }

    [Fact]
    public void A_level_whose_two_points_meet_still_gets_a_view_and_a_stored_scale_is_clamped()
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        // A rectangle without width or height would give a view of size zero if the frame had no
        // minimum.
        w.Session.AdjustOrthographicCamera(new Rect(3, 3, 0, 0));
        Assert.True(w.Camera.OrthographicSize >= LevelManager.MinFrameSize.Y / 2f);
        Assert.True(w.Camera.ViewRect().Contains(new Vector2(3, 3)));
        // The scale is a percentage of a base size of 8.4: 150 gives 8.4 * 1.5 = 12.6. 5000 is
        // held at 200, which gives 16.8, and NaN falls back to the base.
        w.Session.AdjustCameraForCustomLevel(150f);
        Assert.Equal(12.6f, w.Camera.OrthographicSize, 3);
        w.Session.AdjustCameraForCustomLevel(5000f);
        Assert.Equal(16.8f, w.Camera.OrthographicSize, 3);
        w.Session.AdjustCameraForCustomLevel(float.NaN);
        Assert.Equal(8.4f, w.Camera.OrthographicSize, 3);
    }

    /// <summary>
    /// The last row has four cars without a motor but three icons, which shows the limit. In the
    /// first row the level's own car still has its motor, so there must be no note at all, not an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void The_engine_off_note_shows_one_icon_per_car_without_a_motor_up_to_three(int motorless, int icons)
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        var root = w.Level!;
        // Four different colours let the check tie each icon to its car and to the order in which
        // the cars were added.
        var colours = new[] { Color.Red, Color.Blue, new Color(1f, 0.92f, 0.02f), Color.Green };
        for (int i = 0; i < motorless; i++)
        {
            var car = Engine.Engine.Current.Resources.Instantiate("Prefabs/GameComponent/Car", root)!;
            car.GetComponent<CarController>()!.carColor = colours[i];
            foreach (var j in car.GetComponentsInChildren<WheelJoint>()) j.UseMotor = false;
        }
        w.Session.RefreshEngineOffUI(root);
        var canvas = root.Find("LevelCanvas")!;
        var note = canvas.Transform.Children.Select(t => t.Owner).FirstOrDefault(o => o.Name.StartsWith("EngineOff", StringComparison.Ordinal));
        if (icons == 0) { Assert.Null(note); return; }
        Assert.NotNull(note);
        var shown = note!.GetComponentsInChildren<UiImage>(includeInactive: true).Where(i => i.Owner.Name.StartsWith("image", StringComparison.Ordinal) && i.Owner.ActiveSelf).ToList();
        Assert.Equal(icons, shown.Count);
        Assert.Equal(colours.Take(icons), shown.Select(i => i.Color));

        // Once every car has a motor again the note goes.
        foreach (var j in root.GetComponentsInChildren<WheelJoint>()) j.UseMotor = true;
        w.Session.RefreshEngineOffUI(root);
        Assert.DoesNotContain(canvas.Transform.Children, t => t.Owner.Name.StartsWith("EngineOff", StringComparison.Ordinal));
    }
}
