/*
 * Drives the scene loader through menu buttons and direct route calls, and checks which scene
 * opens, which route mode is left and what stamina is spent. Each test starts on the main menu of
 * a freshly booted SessionHost. A route only asks for a scene, so frames must run before the
 * result is read; the host's Route helper runs three itself, while clicks are followed by explicit
 * frames.
 */
using Economy;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>The routes between the seven scenes, by name, each leaving the time scale at 1.</summary>
public sealed class SceneRouteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so stamina, stored keys and the
    /// current scene don't carry over from one case to the next.
    /// </summary>
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void The_first_press_of_start_enters_the_first_level_and_later_presses_open_the_mode_hub()
    {
        Assert.Equal("MainMenu", w.SceneName);
        w.Click(w.ButtonNamed("StartButton"));
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal("Level_0", w.Level!.Name);
        Assert.Equal(1, w.Store.GetInt(SceneLoader.HasClickedStartKey));

        // The stored key outlives the return to the menu, and that is what sends the second press
        // to the hub.
        w.Route(l => l.ReturnToMainMenu());
        w.Click(w.ButtonNamed("StartButton"));
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
    }

    [Fact]
    public void The_first_press_of_start_passes_the_stamina_gate_like_every_entry()
    {
        var stamina = StaminaManager.Instance!;
        // Empties the stamina: the single point added later is enough for one entry and leaves 0.
        stamina.TryConsume(10);
        w.Click(w.ButtonNamed("StartButton"));
        w.Frames(3);
        // Refused before the play scene: the title screen stays, with the stamina panel over it.
        Assert.Equal("MainMenu", w.SceneName);
        Assert.True(StaminaPanel.Instance!.IsOpen);
        // A refused press must not store the key, or the retry below would count as a later press
        // and open the mode hub instead of the first level.
        Assert.False(w.Store.HasKey(SceneLoader.HasClickedStartKey));
        StaminaPanel.Instance.Close();

        stamina.Add(1, "purchase");
        w.Click(w.ButtonNamed("StartButton"));
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal("Level_0", w.Level!.Name);
        Assert.Equal(0, stamina.Current); // one point, charged once
        Assert.Equal(1, w.Store.GetInt(SceneLoader.HasClickedStartKey));
    }

    /// <summary>
    /// Where the two modes differ, the route must set the mode itself; where they are equal, it
    /// must leave the mode alone. An empty route name means the scene is loaded directly.
    /// </summary>
    public static TheoryData<string, string, SceneLoader.RouteMode, SceneLoader.RouteMode> Routes => new()
    {
        // route, scene it opens, route mode before, route mode after
        { nameof(SceneLoader.EnterCampaign), "LevelSelect", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Campaign },
        { nameof(SceneLoader.LoadLevelSelect), "LevelSelect", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Campaign },
        { nameof(SceneLoader.BackToLevelSelect), "LevelSelect", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Campaign },
        { nameof(SceneLoader.EnterTutorial), "TutorialSelect", SceneLoader.RouteMode.Campaign, SceneLoader.RouteMode.Tutorial },
        { nameof(SceneLoader.LoadModeSelect), "ModeSelect", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Tutorial },
        { nameof(SceneLoader.LoadCustomLevelSelect), "CustomLevelSelect", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Tutorial },
        { nameof(SceneLoader.ReturnToMainMenu), "MainMenu", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Campaign },
        // Loaded by name without the router: the router's scene-loaded handler still resets the time scale.
        { "", "CustomLevel", SceneLoader.RouteMode.Tutorial, SceneLoader.RouteMode.Tutorial },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_route_opens_its_scene_by_name_with_the_time_scale_back_at_1(string route, string scene, SceneLoader.RouteMode before, SceneLoader.RouteMode after)
    {
        // Starting from a paused level gives the checks on the time scale and the level manager
        // something to undo.
        w.Route(l => l.LoadGameLevel(0));
        w.Session.PauseGame();
        w.Loader.currentMode = before;
        // Routes are found by name through reflection, and the empty type list picks the overload
        // without parameters, so a route listed above must be public and callable with no
        // arguments.
        if (route.Length == 0) w.Engine.Scenes.LoadAsync(scene);
        else typeof(SceneLoader).GetMethod(route, Type.EmptyTypes)!.Invoke(w.Loader, null);
        w.Frames(2);
        Assert.Equal(scene, w.SceneName);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(after, w.Loader.currentMode);
        Assert.Null(LevelManager.Instance);
    }

    /// <summary>
    /// An opened index of -1 stands for the last level, whose number is known only once the level
    /// list is loaded: -3 opens 0, 1 stays 1, and 999 opens the last.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(999, -1)]
    public void A_direct_campaign_entry_clamps_its_index_and_costs_one_stamina(int asked, int opened)
    {
        // The level list is read from the level manager, which exists only while the play scene is
        // open, so a level is entered once just to count them.
        w.Route(l => l.LoadGameLevel(0));
        int last = w.Session.levels.Count - 1;
        w.Route(l => l.ReturnToMainMenu());
        // Read after that first entry, so only the direct entry's cost is measured.
        int stamina = w.Stamina.Current;
        w.Route(l => l.EnterCampaignLevelDirect(asked));
        Assert.Equal(opened < 0 ? last : opened, w.Session.levelIdx);
        Assert.Equal(stamina - 1, w.Stamina.Current);
    }

    [Fact]
    public void A_tutorial_level_without_a_record_and_no_stamina_opens_the_stamina_panel_and_loads_nothing()
    {
        w.Stamina.TryConsume(w.Stamina.Current);
        w.Route(l => l.StartTutorialLevel(0));
        Assert.Equal("MainMenu", w.SceneName);
        // The mode has already switched to tutorial although the entry was refused.
        Assert.True(w.Loader.IsTutorialMode);
        Assert.True(StaminaPanel.Instance!.IsOpen);
    }

    [Fact]
    public void The_level_grid_enters_a_level_with_one_stamina()
    {
        w.Route(l => l.LoadLevelSelect());
        int stamina = w.Stamina.Current;
        // The grid's buttons count from one and level indexes from zero, so "Level_1" opens index
        // 0.
        w.Click(w.ButtonNamed("Level_1"));
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(0, w.Session.levelIdx);
        Assert.Equal(stamina - 1, w.Stamina.Current);
    }
}
