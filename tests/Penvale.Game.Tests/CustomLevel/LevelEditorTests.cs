/*
 * Tests the editor by its gestures, buttons and shortcuts, and checks both the level document and
 * what the screen shows. Each test opens an EditorHost of its own, so none depends on another's
 * edits. Most start from the new level, with its car at (-5, 0) and its goal at (8, 0), and aim
 * their taps by those places. Those about the warning start from TestedLevel, which has the same
 * layout but has already passed its test.
 */
using System.Numerics;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;
using Mode = CustomLevel.CustomLevelEditor.EditorMode;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>The editor driven as a player drives it: scripted pointer and keys over the real editor scene.</summary>
public sealed class LevelEditorTests
{
    [Fact]
    public void A_new_level_holds_one_car_and_its_goal_line()
    {
        using var h = new EditorHost();
        var car = Assert.Single(h.Of(ElementTypes.Car));
        var goal = Assert.Single(h.Of(ElementTypes.FinalLine));
        Assert.Equal(new LevelVector(-5, 0), car.position);
        Assert.Equal(new LevelVector(8, 0), goal.position);
        Assert.Equal(("1", "0", "100"), (car.properties["colorIndex"], car.properties["carIndex"], car.properties["initialPower"]));
        Assert.Equal(("Car_1", "FinalLine_1"), (car.elementId, goal.elementId));
        Assert.Equal("新关卡", h.Level.levelName);
        // The car and goal the editor puts in by itself do not count as an edit.
        Assert.False(h.Editor.HasUnsavedChanges);
    }

    [Fact]
    public void Painting_ground_along_a_drag_places_blocks_apart_and_never_on_one_another()
    {
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.PlaceStaticBlock);
        // The drag moves in steps of 0.1, far finer than the blocks may stand, so the spacing has
        // to come from the editor and not from the pointer.
        h.Drag(EditorHost.Line(new Vector2(-6, -3), new Vector2(6, -3)));
        var blocks = h.Of(ElementTypes.StaticBlock).Select(b => b.position.x).OrderBy(x => x).ToList();
        // Over 12 units, 13 blocks stand 1 apart on average and 10 blocks about 1.33.
        Assert.InRange(blocks.Count, 10, 13);
        for (int i = 1; i < blocks.Count; i++) Assert.True(blocks[i] - blocks[i - 1] >= 0.5f, $"blocks at {blocks[i - 1]} and {blocks[i]}");
        Assert.True(h.Editor.HasUnsavedChanges);

        // Painting the same row again adds nothing: every spot is taken.
        int before = h.Level.elements.Count;
        h.Drag(EditorHost.Line(new Vector2(-6, -3), new Vector2(6, -3)));
        Assert.Equal(before, h.Level.elements.Count);

        // Each element type paints; the strength elements start at 100 %.
        foreach (var (mode, type, x) in new[] { (Mode.PlaceLightBlock, "LightBlock", -4f), (Mode.PlaceHeavyBlock, "HeavyBlock", -2f), (Mode.PlaceAccelerateBlock, "AccelerateBlock", 0f),
                     (Mode.PlaceReverseGravityBlock, "ReverseGravityBlock", 2f), (Mode.PlaceSpring, "Spring", 4f), (Mode.PlaceButton, "Button", 6f) })
        {
            // The taps at y = 4 are 2 apart and clear of the row at -3, the car and the goal, so
            // no spot is taken already.
            h.Editor.SetMode(mode);
            h.Tap(new Vector2(x, 4));
            var e = Assert.Single(h.Of(type));
            if (ElementTypes.HasStrength(type)) Assert.Equal("100", e.properties["strengthPercent"]);
            // An element needs both its entry in the document and its object in the scene.
            Assert.NotNull(h.Editor.GetElementInstance(e.elementId));
        }
    }

    [Fact]
    public void Cars_and_goals_follow_the_car_count_and_the_eraser_keeps_them_in_step()
    {
        using var h = new EditorHost();
        for (int i = 0; i < 4; i++) h.Click(h.Screen.carCountButton!);
        Assert.Equal(5, h.Level.carCount);
        // Cars are laid out from the middle outwards, upper side first, 2 apart.
        Assert.Equal(new[] { 0f, 2, -2, 4, -4 }, h.Of("Car").Select(c => c.position.y));
        // The colours are no plain cycle of three: the fourth and the fifth car are both 1.
        Assert.Equal(new[] { "1", "2", "3", "1", "1" }, h.Of("Car").Select(c => c.properties["colorIndex"]));
        Assert.All(h.Of("FinalLine"), g => Assert.Equal(8f, g.position.x));
        // The button counts up to five, and the next click goes round to one.
        h.Click(h.Screen.carCountButton!);
        Assert.Equal(1, h.Level.carCount);

        h.Click(h.Screen.carCountButton!);
        h.Click(h.Screen.carCountButton!); // three cars
        h.Editor.SetMode(Mode.Erase);
        h.Tap(new Vector2(-5, 2)); // the second car
        Assert.Equal(2, h.Level.carCount);
        // The erased car had index 1. The third car takes over that index and moves from y = -2 to
        // y = 2, so indexes and places stay without gaps, and one goal goes with the car.
        Assert.Equal(new[] { "0", "1" }, h.Of("Car").Select(c => c.properties["carIndex"]));
        Assert.Equal(new[] { 0f, 2 }, h.Of("Car").Select(c => c.position.y));
        Assert.Equal(2, h.Of("FinalLine").Count);

        h.Tap(new Vector2(8, 0)); // a goal line is never erased
        Assert.Equal(2, h.Of("FinalLine").Count);
        // The first tap erases the car at y = 0 and the other moves into its place, so the second
        // tap at the same point hits the last car, which must stay.
        h.Tap(new Vector2(-5, 0));
        h.Tap(new Vector2(-5, 0));
        Assert.Single(h.Of("Car"));
        Assert.Equal("不能删除最后一辆车", h.Screen.notificationText!.Text);
    }

    [Fact]
    public void Dragging_the_car_and_its_goal_writes_their_positions_and_undo_redo_take_every_edit_back_and_forth()
    {
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.PlaceStaticBlock);
        h.Tap(new Vector2(0, -3));
        h.Editor.SetMode(Mode.Select);
        h.Drag(EditorHost.Line(new Vector2(-5, 0), new Vector2(-9, 1), 0.3f));
        h.Drag(EditorHost.Line(new Vector2(8, 0), new Vector2(10, -1), 0.3f));
        var car = h.Of("Car")[0];
        // The position goes through screen pixels and back, so it is compared within 0.05 and not
        // exactly.
        Assert.True(Vector2.Distance(new Vector2(-9, 1), car.position) < 0.05f, $"car at {car.position}");
        Assert.True(Vector2.Distance(new Vector2(10, -1), h.Of("FinalLine")[0].position) < 0.05f);
        Assert.Equal(1f, h.Screen.mainUICanvasGroup!.Alpha); // the dimming of the drag ended

        Assert.True(h.Screen.undoButton!.Interactable);
        Assert.False(h.Screen.redoButton!.Interactable);
        // There are three steps to undo: the block, the car's drag and the goal's drag. A drag is
        // one step however many frames it took, so a single undo brings the goal all the way back.
        h.Chord(Key.LeftControl, Key.Z);
        Assert.True(Vector2.Distance(new Vector2(8, 0), h.Of("FinalLine")[0].position) < 0.05f);
        h.Chord(Key.LeftControl, Key.Z);
        h.Chord(Key.LeftControl, Key.Z);
        Assert.Empty(h.Of("StaticBlock"));
        Assert.Equal(new LevelVector(-5, 0), h.Of("Car")[0].position);
        h.Chord(Key.LeftControl, Key.LeftShift, Key.Z);
        Assert.Single(h.Of("StaticBlock"));
        // Redo has to build the scene object again, not just put the entry back in the document.
        Assert.NotNull(h.Editor.GetElementInstance(h.Of("StaticBlock")[0].elementId));
        h.Chord(Key.LeftControl, Key.LeftShift, Key.Z);
        h.Chord(Key.LeftControl, Key.LeftShift, Key.Z);
        h.Chord(Key.LeftControl, Key.LeftShift, Key.Z); // nothing more to redo
        Assert.True(Vector2.Distance(new Vector2(10, -1), h.Of("FinalLine")[0].position) < 0.05f);
    }

    /// <summary>
    /// Guards against ids numbered by the count of elements: with Car_1 and Car_2, deleting the
    /// first leaves one car, and the next number by count would be Car_2 again.
    /// </summary>
    [Fact]
    public void Deleting_then_duplicating_never_gives_two_elements_one_id()
    {
        using var h = new EditorHost();
        h.Click(h.Screen.carCountButton!); // two cars
        h.Editor.SetMode(Mode.Select);
        h.Tap(new Vector2(-5, 0));
        h.Chord(Key.Delete);
        h.Tap(new Vector2(-5, 2));
        h.Chord(Key.LeftControl, Key.D);
        var ids = h.Level.elements.Select(e => e.elementId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The scene must hold as many objects as the document has elements; a shared id would
        // leave one of them without its own.
        Assert.Equal(ids.Count, h.Editor.ElementInstances.Count);
    }

    [Fact]
    public void Shortcuts_wait_while_the_name_is_typed()
    {
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.Select);
        h.Tap(new Vector2(-5, 0)); // the car is selected
        // Brings the layout up to date, so that the field's rectangle is where the click will go.
        Canvas.ForceUpdateCanvases();
        h.Input.Click(h.Screen.levelNameInput!.Box.ScreenRect.Center);
        h.Frames(2);
        Assert.True(CustomLevelEditor.TypingText);
        h.Input.Type("桥1");
        // Outside the field, 1 picks the ground tool, Delete removes the selected element and
        // Ctrl+Z undoes. Here none of them may reach the level.
        h.Chord(Key.Alpha1);
        h.Chord(Key.Delete);
        h.Chord(Key.LeftControl, Key.Z);
        Assert.Equal(Mode.Select, h.Editor.CurrentMode);
        Assert.Single(h.Of("Car"));
        // The name must still begin with the old text and yet differ from it, which shows that the
        // typing went into the field and was not lost.
        Assert.StartsWith("新关卡", h.Level.levelName);
        Assert.NotEqual("新关卡", h.Level.levelName);

        // Away from the field the keys work again.
        UiEvents.Current.ClearSelection();
        h.Frames(1);
        h.Chord(Key.Alpha1);
        Assert.Equal(Mode.PlaceStaticBlock, h.Editor.CurrentMode);
    }

    [Fact]
    public void A_gesture_that_begins_over_the_screen_leaves_the_level_alone_and_one_from_the_level_ends_over_it()
    {
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.PlaceStaticBlock);
        Canvas.ForceUpdateCanvases();
        var slider = h.Screen.inkAmountSlider!.Box.ScreenRect.Center;
        h.Input.Press(slider);
        h.Frames(1);
        // Pulls the pointer 300 pixels away from the slider with the ground tool active. Where the
        // press began decides who owns the gesture, so nothing may be painted on the way.
        for (int i = 1; i <= 10; i++) { h.Input.MoveTo(slider + new Vector2(0, -30 * i)); h.Frames(1); }
        h.Input.Release();
        h.Frames(1);
        Assert.Empty(h.Of("StaticBlock"));

        h.Editor.SetMode(Mode.Select);
        h.Input.Press(h.ToScreen(new Vector2(-5, 0)));
        h.Frames(1);
        foreach (var p in EditorHost.Line(new Vector2(-5, 0), new Vector2(-2, 3), 0.3f)) { h.Input.MoveTo(h.ToScreen(p)); h.Frames(1); }
        // The reverse case: the drag belongs to the level and ends over a button. The release must
        // still reach the editor, or the car would hang on the pointer and the screen would stay
        // dimmed.
        h.Input.MoveTo(h.Screen.saveButton!.Box.ScreenRect.Center);
        h.Frames(1);
        h.Input.Release();
        h.Frames(2);
        Assert.False(h.Editor.IsDragging);
        Assert.Equal(1f, h.Screen.mainUICanvasGroup!.Alpha);
        Assert.NotEqual(new LevelVector(-5, 0), h.Of("Car")[0].position);
    }

    /// <summary>
    /// A level that has passed its test, with equal times for the last change and the last pass, so
    /// no edit lies after the test. Car and goal are joined by carIndex 0.
    /// </summary>
    private static CustomLevelData TestedLevel()
    {
        var l = new CustomLevelData { levelName = "Tested", uniqueId = CustomLevelManager.NewId(), hasPassedTest = true };
        l.lastModifiedTime = l.lastTestPassedTime = "2025-01-01 00:00:00";
        l.elements.Add(new CustomLevelData.LevelElementData { elementType = "Car", prefabName = "Car", elementId = "Car_1", position = new LevelVector(-5, 0), properties = new() { ["colorIndex"] = "1", ["carIndex"] = "0" } });
        l.elements.Add(new CustomLevelData.LevelElementData { elementType = "FinalLine", prefabName = "FinalLine", elementId = "FinalLine_1", position = new LevelVector(8, 0), properties = new() { ["carIndex"] = "0" } });
        return l;
    }

    /// <summary>
    /// Only texts on active objects count, so a closed popup that keeps its text is not taken for
    /// an open one.
    /// </summary>
    private static bool WarningShown() => SceneObject.FindObjectsOfType<UiText>().Any(t => t.Owner.ActiveInHierarchy && t.Text.Contains("失去发布资格"));

    [Fact]
    public void A_tested_level_warns_before_the_first_change_by_mouse_and_not_when_the_screen_shows_its_values()
    {
        using var h = new EditorHost(TestedLevel());
        h.Screen.RefreshUI();
        h.Frames(2);
        Assert.False(WarningShown()); // showing the sliders' values is no edit

        h.Editor.SetMode(Mode.PlaceStaticBlock);
        h.Tap(new Vector2(0, -3));
        Assert.True(WarningShown());
        // The warning comes before the change, so the block must not be there yet; closing the
        // popup drops the edit for good.
        Assert.Empty(h.Of("StaticBlock"));
        h.Game.Click(h.Game.ButtonNamed("CloseButton"));
        Assert.Empty(h.Of("StaticBlock"));

        h.Editor.SetMode(Mode.Select);
        h.Drag(EditorHost.Line(new Vector2(-5, 0), new Vector2(-8, 0), 0.3f));
        Assert.True(WarningShown());
        h.ConfirmPopup();
        // Confirming carries out the edit that was held back: the car ends where the drag left it,
        // with no need to repeat the gesture.
        Assert.True(Vector2.Distance(new Vector2(-8, 0), h.Of("Car")[0].position) < 0.05f);
        h.Editor.SetMode(Mode.PlaceStaticBlock);
        h.Tap(new Vector2(0, -3)); // confirmed once: no second warning this visit
        Assert.False(WarningShown());
        Assert.Single(h.Of("StaticBlock"));
    }

    [Fact]
    public void The_test_hand_over_waits_in_real_time_and_resets_a_stopped_clock()
    {
        using var h = new EditorHost();
        // With the clock stopped, a wait counted in game time would never end, so reaching the
        // play scene shows that the hand-over does not depend on it.
        Time.TimeScale = 0f;
        h.Click(h.Screen.testButton!);
        h.ConfirmPopup();
        // RunUntil gives false when its limit passes first, so the assertion is the test itself.
        Assert.True(h.Game.RunUntil(() => LevelManager.CurrentRuntime is not null, 120));
    }

    [Fact]
    public void Reset_clears_all_but_the_cars_and_goals_and_can_be_undone()
    {
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.PlaceSpring);
        h.Tap(new Vector2(0, -3));
        h.Click(h.Screen.clearButton!);
        Assert.Contains(SceneObject.FindObjectsOfType<UiText>(), t => t.Text.Contains("除小车和终点线以外"));
        h.ConfirmPopup();
        Assert.Empty(h.Of("Spring"));
        Assert.Single(h.Of("Car"));
        // The whole reset is one step, so a single undo brings the spring back.
        h.Chord(Key.LeftControl, Key.Z);
        Assert.Single(h.Of("Spring"));
    }

    [Fact]
    public void After_a_save_the_store_keeps_its_copy_and_the_edits_and_undo_go_on_in_the_editor()
    {
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.PlaceSpring);
        h.Tap(new Vector2(0, -3));
        h.Click(h.Screen.saveButton!);
        Assert.False(h.Editor.HasUnsavedChanges);
        Assert.Equal("已保存", h.Screen.notificationText!.Text);
        var stored = CustomLevelManager.Instance.GetCustomLevelById(h.Level.uniqueId)!;
        // Were the two the same object, every later edit would change the saved level without a
        // save.
        Assert.NotSame(stored, h.Level);

        h.Tap(new Vector2(3, -3));
        Assert.Equal(2, h.Of("Spring").Count);
        Assert.Single(stored.elements, e => e.elementType == "Spring");
        // The first undo takes the spring placed after the save, the second the one placed before
        // it: saving does not cut the history. The stored copy keeps its one spring throughout.
        h.Chord(Key.LeftControl, Key.Z);
        h.Chord(Key.LeftControl, Key.Z);
        Assert.Empty(h.Of("Spring"));
        Assert.Single(stored.elements, e => e.elementType == "Spring");
        // Undoing past the save makes the level differ from the stored one, so it counts as
        // unsaved again.
        Assert.True(h.Editor.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_control_of_the_screen_is_inside_the_window_and_none_covers_another(int width, int height)
    {
        using var h = new EditorHost(width: width, height: height);
        // Selecting the car opens one more panel, so the crowded state of the screen is what gets
        // measured.
        h.Tap(new Vector2(-5, 0)); // the car panel shows
        Canvas.ForceUpdateCanvases();
        var controls = SceneObject.FindObjectsOfType<Selectable>().Where(s => s.Owner.ActiveInHierarchy && s.Owner.Transform.IsChildOf(h.Screen.Owner.Transform))
            .Select(s => (s.Owner.Name, r: s.Owner.GetComponent<RectBox>()!.ScreenRect)).ToList();
        // Makes sure that controls were really found, as the loops below would pass on an empty
        // list.
        Assert.True(controls.Count > 20);
        foreach (var (name, r) in controls)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} at {r} leaves the {width}x{height} window");
            // The width is scaled to a window 1080 high, so one limit serves all sizes: at a
            // height of 540, 20 pixels count as 40.
            Assert.True(r.Width * 1080f / height >= 40f, $"{name} is too small to press");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i].r, controls[j].r);
                // Each pair is compared once, and an overlap of up to one pixel is let through, so
                // edges that touch or are rounded do not fail. A control ending at 200 and one
                // beginning at 199 do not overlap, since 199 < 199 is false.
                bool overlap = a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;
                Assert.False(overlap, $"{controls[i].Name} and {controls[j].Name} overlap");
            }
        // And the level's middle, where the car and goal start, is free of controls.
        foreach (var p in new[] { new Vector2(-5, 0), new Vector2(8, 0), new Vector2(0, -3) })
            Assert.DoesNotContain(controls, c => c.r.Contains(h.ToScreen(p)));
    }
}
