/*
 * Checks what the play scene makes of a level document, and where the player lands on leaving it.
 * E makes elements and Play boots a game, leaves the document and its source in static fields,
 * loads the play scene and returns once the level is built. The tests then look at the built
 * objects, or press a way back and look at the scene that follows. One test needs no level and
 * watches only a back button's listeners.
 */
using System.Numerics;
using CustomLevel;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>Documents built into the play scene: cars, goals, buttons' gates, start buttons, ink; and the ways back by where the level came from.</summary>
public sealed class LevelBuilderTests
{
    /// <summary>
    /// The id is made of type and position, such as "Car_-5_2", so two elements of one type need
    /// different places to have different ids. A property key given twice throws in ToDictionary.
    /// </summary>
    private static CustomLevelData.LevelElementData E(string type, float x, float y, params (string k, string v)[] props) => new()
    {
        elementType = type, prefabName = type, position = new LevelVector(x, y), elementId = type + "_" + x + "_" + y,
        properties = props.ToDictionary(p => p.k, p => p.v),
    };

    /// <summary>
    /// The level and its source must be set before the load, because the play scene takes them from
    /// these static fields. The document is passed on as it is, not copied, and the caller disposes
    /// the host.
    /// </summary>
    private static SessionHost Play(CustomLevelData level, CustomLevelToPlay.EntrySource source = CustomLevelToPlay.EntrySource.CustomLevelSelect)
    {
        var h = new SessionHost();
        CustomLevelToPlay.LevelData = level;
        CustomLevelToPlay.Source = source;
        // The global:: is needed because a plain Session would mean the namespace
        // Penvale.Game.Tests.Session here.
        h.Engine.Scenes.LoadAsync(global::Session.SceneLoader.PlaySceneName);
        h.RunUntil(() => LevelManager.CurrentRuntime?.GetLevelRoot() is not null, 60);
        h.Frames(2);
        return h;
    }

    [Fact]
    public void Start_buttons_go_one_per_colour_stacked_and_a_white_car_is_given_a_colour_it_can_finish_with()
    {
        var level = new CustomLevelData { inkAmountPercent = 50f };
        level.elements.Add(E("Car", -5, 2, ("colorIndex", "1"), ("carIndex", "0")));
        level.elements.Add(E("Car", -5, 0, ("colorIndex", "1"), ("carIndex", "1")));
        level.elements.Add(E("Car", -5, -2, ("colorIndex", "3"), ("carIndex", "2")));
        // The odd one out: a colour that has to be replaced, a power above 100 and a car facing
        // left.
        level.elements.Add(E("Car", -5, 4, ("colorIndex", "7"), ("carIndex", "3"), ("initialPower", "250"), ("faceLeft", "true")));
        // Goals belong to cars by carIndex, not by position. Goals 0, 1 and 3 therefore expect red
        // and goal 2 blue, which gives the three red goals counted below.
        foreach (var i in new[] { 0, 1, 2, 3 }) level.elements.Add(E("FinalLine", 8, 2 * i, ("carIndex", i.ToString())));
        level.elements.Add(E("Spring", 0, -4, ("strengthPercent", "50")));
        using var h = Play(level);

        var buttons = SceneObject.FindObjectsOfType<StartButton>().OrderBy(b => b.Owner.GetComponent<RectBox>()!.AnchoredPosition.Y).ToList();
        Assert.Equal(new[] { "StartButton_Car_Red", "StartButton_Car_Blue" }, buttons.Select(b => b.Owner.Name));
        // Four cars in two colours make two buttons, the second 130 above the first. They were
        // sorted by height because the search promises no order.
        Assert.Equal(new[] { new Vector2(-20, 20), new Vector2(-20, 150) }, buttons.Select(b => b.Owner.GetComponent<RectBox>()!.AnchoredPosition));
        // The car of colour 7 would be white, which no goal accepts: it drives as red.
        Assert.Equal(3, h.Cars.Count(c => c.carID == "Car_Red"));
        var goals = SceneObject.FindObjectsOfType<FinalLine>();
        Assert.Equal(3, goals.Count(g => g.targetCarID == "Red"));
        Assert.DoesNotContain(goals, g => g.targetCarID == "White");

        // Facing left shows as a negative x scale, which only the fourth car has. The sign of the
        // motor speed is left out of the check; its size must be 1000 for an initialPower of 250.
        var mirrored = h.Cars.Single(c => c.Transform.LocalScale.X < 0);
        Assert.All(mirrored.GetComponentsInChildren<WheelJoint>(true), j => Assert.Equal(1000f, MathF.Abs(j.MotorSpeed)));
        Assert.Equal(0.5f, SceneObject.FindObjectOfType<Spring>()!.strengthMultiplier);
        Assert.Equal(0.5f, SceneObject.FindObjectOfType<InkBar>()!.Multiplier, 3);
    }

    [Fact]
    public void An_empty_level_gets_a_default_car_and_goal_and_a_button_gates_the_goal()
    {
        var level = new CustomLevelData { inkAmountPercent = 200f };
        level.elements.Add(E("Button", 0, -3));
        using var h = Play(level);
        // The builder writes its defaults into the very document it was given, so they can be
        // looked up in level. They stand at x = -10 and 10, further out than the editor's own -5
        // and 8.
        Assert.Contains(level.elements, e => e.elementType == "Car" && e.position == new LevelVector(-10, 0));
        Assert.Contains(level.elements, e => e.elementType == "FinalLine" && e.position == new LevelVector(10, 0));
        Assert.Single(h.Cars);
        // Above 100 percent the multiplier is not simply the percentage: 200 gives 1000 and not 2,
        // while 50 gives 0.5 in the test above.
        Assert.Equal(1000f, SceneObject.FindObjectOfType<InkBar>()!.Multiplier);
        // The default goal is built after the gate pass, so only a restart gates it.
        h.Session.Restart();
        h.Frames(3);
        Assert.NotNull(SceneObject.FindObjectOfType<FinalLine>()!.GetComponent<ButtonsGate>());
    }

    [Theory]
    [InlineData(CustomLevelToPlay.EntrySource.CustomLevelEditor, "CustomLevel", "")]
    [InlineData(CustomLevelToPlay.EntrySource.CustomLevelSelect, "CustomLevelSelect", "Custom")]
    [InlineData(CustomLevelToPlay.EntrySource.ServerLevelBrowser, "CustomLevelSelect", "Server")]
    public void The_back_button_and_the_fail_panel_go_back_the_way_the_level_came(CustomLevelToPlay.EntrySource source, string scene, string panel)
    {
        var level = new CustomLevelData();
        // Both ways out are tried for each source: first the level's back button, then the one on
        // the fail panel. Building an empty level adds elements to it, so each pass gets a fresh
        // copy.
        for (int way = 0; way < 2; way++)
        {
            using var h = Play(level.DeepCopy(), source);
            if (way == 0) h.Click(h.ButtonNamed("BackButton"));
            else
            {
                var fail = h.Session.failPanelUI!;
                fail.SetActive(true);
                var ui = fail.GetComponent<FailPanelUI>()!;
                // The panel takes no input at first, so the click has to wait until it does.
                h.RunUntil(() => ui.InputEnabled, 120);
                h.Click(ui.backButton!);
            }
            h.RunUntil(() => h.SceneName == scene, 60);
            h.Frames(2);
            Assert.Equal(scene, h.SceneName);
            if (scene == "CustomLevelSelect")
            {
                var list = SceneObject.FindObjectOfType<CustomLevelSelect>()!;
                Assert.Equal(panel == "Custom", list.ShowsLocalPanel);
                // The key is a note for one visit: the list has to remove it after reading it, or
                // a later visit would open on the wrong panel.
                Assert.False(h.Store.HasKey("ReturnToPanel"));
            }
        }
    }

    [Fact]
    public void The_back_button_enables_with_one_action_of_its_own()
    {
        using var h = new SessionHost();
        var o = new SceneObject("B");
        var button = o.AddComponent<Button>();
        var back = o.AddComponent<BackButton>(b => b.button = button);
        // Enabling adds the listener and disabling must take it off again. If it stayed, each
        // round would add another and one click would go back several times.
        back.Enabled = false;
        back.Enabled = true;
        back.Enabled = false;
        back.Enabled = true;
        Assert.Equal(1, button.OnClick.ListenerCount);
    }
}
