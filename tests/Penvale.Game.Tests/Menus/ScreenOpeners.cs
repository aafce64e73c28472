/*
 * Brings a headless game to any named screen through two tables of actions, Screens and Messages.
 * Each action receives a ScreenOpeners and combines its helpers, which route, click and run frames
 * on the shared SessionHost until the screen stands. Many entries look for objects of the title
 * screen without routing there, so they expect a game that has just booted. Screens that show
 * server data first call Online, which starts a stub server whose answers depend on the noStages
 * and serverDown flags. An entry that sets a flag does not reset it, so a new instance for each
 * entry keeps them apart.
 */
using System.Text.Json;
using Ads;
using CustomLevel;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.ServerIntegration;
using Penvale.Game.Tests.Session;
using Personalization;
using ServerIntegration;
using PlayWorld;
using Services;
using Session;
using TessorGames.Storage;
using Tools;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// The way to every screen of a booted game, each opened as the player opens it (clicks where a click gets
/// there): the English check reads them, the screen sweep draws them.
/// </summary>
public sealed class ScreenOpeners : IDisposable
{
    public readonly SessionHost w;
    /// <summary>
    /// Stays null until Online is called; most screens never need it.
    /// </summary>
    private StubGameServer? server;
    /// <summary>
    /// Read by the stub's handler at each request, so they must be set before the screen starts to
    /// load.
    /// </summary>
    public bool noStages, serverDown;

    /// <summary>
    /// A host that is passed in is taken over: Dispose ends it just like one made here, so the
    /// caller must not go on using it.
    /// </summary>
    public ScreenOpeners(SessionHost? host = null) => w = host ?? new SessionHost();
    /// <summary>
    /// The game goes first, so that it is no longer running when its server disappears.
    /// </summary>
    public void Dispose() { w.Dispose(); server?.Dispose(); }

    /// <summary>
    /// Does no harm when no such window is open, so the helpers call it after a route without
    /// checking first. The frame lets the closing take effect.
    /// </summary>
    public void CloseSignIn()
    {
        foreach (var s in SceneObject.FindObjectsOfType<SignInUI>()) s.Close();
        w.Frames(1);
    }

    public void Hub() { w.Route(l => l.LoadModeSelect()); CloseSignIn(); }

    public void Level()
    {
        w.Route(l => l.LoadGameLevel(0));
        CloseSignIn();
        w.Frames(30);
    }

    /// <summary>
    /// Follows a hub button to wherever it leads, which is not always a grid: TransportButton, for
    /// one, lands in a portal level.
    /// </summary>
    public void SideGrid(string button) { Hub(); w.Click(w.ButtonNamed(button)); w.Frames(3); CloseSignIn(); }

    public void GridOf(int mode)
    {
        // The grid chooses what to list from this saved mode as it loads, so the key has to be
        // written before the route.
        w.Store.SetInt(SceneLoader.LevelSelectModeKey, mode);
        w.Route(l => l.LoadLevelSelect());
        CloseSignIn();
    }

    /// <summary>
    /// Ends a level either way and then runs 120 frames, so that the result panel has come up and
    /// settled before it is looked at.
    /// </summary>
    public void Finish(bool win)
    {
        Level();
        if (win)
        {
            // Marks each finish line as crossed by hand, which spares the test a real drive; the
            // level can then be completed at once.
            foreach (var g in w.Level!.GetComponentsInChildren<FinalLine>()) g.hasTriggered = true;
            w.Session.CompleteCurrentLevel();
            Assert.True(w.Session.levelCompleted);
        }
        else
        {
            // The failure is played out for real: in this sample level the untouched car falls out
            // of view. The wait is bounded by 15 * 60 = 900, so a car that never fails ends the
            // test instead of hanging it.
            w.Route(l => l.LoadPlayScene(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap")));
            w.PressStart();
            Assert.True(w.RunUntil(() => w.Session.HasFailed, 15 * 60), "the car falls out of the view");
        }
        w.Frames(120);
    }


    /// <summary>Points the game at a stub server that answers with a few levels, their statistics and records.</summary>
    public void Online()
    {
        static string Stage(string id, string name) =>
            JsonSerializer.Serialize(new { StageID = id, Name = name, FriendlyID = 1, Upvote = 2, Downvote = 1, PlayCount = 5, AuthorName = "Ann" });
        server = new StubGameServer();
        // The checks go in order: an outage answers 503 to everything, port 1146 returns level
        // data whatever the path, and only then does the path decide. The level's id is built from
        // the path, so different downloads get different ids.
        server.Handler = (port, r) => serverDown ? StubGameServer.Text("down", 503) : port == 1146
            ? StubGameServer.Text("{\"levelData\":" + new CustomLevelData { uniqueId = "u-" + r.Path, levelName = "Hill" }.ToJson(indented: false) + "}")
            : r.Path switch
            {
                "/GetResourceInfo" => StubGameServer.Text(noStages ? "[]" : "[" + string.Join(",", new[] { "lv1", "r1", "r2", "r3", "r4" }.Select(i => Stage(i, "Hill " + i))) + "]"),
                "/GetStage" => StubGameServer.Text("""{"StageID":"lv1","Upvote":5,"Downvote":2,"PlayCount":7,"AuthorName":"Ann"}"""),
                "/GetRecordByPlayerID" => StubGameServer.Text("""[{"ID":"a","Score":9.5,"CreatedAt":"1"}]"""),
                "/GetStageLeaderboardByID" => StubGameServer.Text("""[{"ID":"x1","PlayerName":"Bo","Score":3}]"""),
                _ => StubGameServer.Text("ok"),
            };
        // A player id is saved before the game is pointed at the stub.
        SaveManager.Instance.SaveString(PlayerIdentity.SaveKey, "p-1");
        Assert.True(ServerConfig.Use(server.Host));
    }

    /// <summary>Runs frames, letting real time pass, until the task has ended.</summary>
    public void Await(Task task)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        // Frames alone are not enough, as the stub's answers arrive on other threads in real time;
        // the short sleep gives them room. The limit of 20 seconds is real time too.
        while (!task.IsCompleted && DateTime.UtcNow < until) { w.Frames(1); Thread.Sleep(1); }
        // A task that failed or was cancelled also counts as completed, so this proves that
        // loading ended and not that it succeeded.
        Assert.True(task.IsCompleted, "the screen did not load in time");
    }

    /// <summary>
    /// The list scene opens on the panel named in the store, so the key is written before the load.
    /// The wait then ends only when the right side is up: ShowsLocalPanel must be true for
    /// CustomPanel and false for the server's.
    /// </summary>
    public void LevelList(string panel)
    {
        w.Store.SetString(PlayerMadeRoutes.ReturnToPanelKey, panel);
        w.Engine.Scenes.LoadAsync(PlayerMadeRoutes.ListScene);
        Assert.True(w.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelSelect>() is { } s && s.ShowsLocalPanel == (panel == PlayerMadeRoutes.CustomPanel), 60));
        CloseSignIn();
    }

    public void OwnLevels()
    {
        var mine = UploadAndLoginTests.Level("Hill");
        mine.playCount = 3;
        CustomLevelManager.Instance.SaveCustomLevel(mine);
        // The second level gets its own id and is marked published, so the list has two distinct
        // rows to show.
        var shared = UploadAndLoginTests.Level("Ramp");
        shared.uniqueId = "u-2";
        shared.status = LevelStatus.Published;
        CustomLevelManager.Instance.SaveCustomLevel(shared);
        LevelList(PlayerMadeRoutes.CustomPanel);
    }

    public void ServerLevels()
    {
        Online();
        LevelList(PlayerMadeRoutes.ServerPanel);
        var browser = SceneObject.FindObjectOfType<ServerLevelBrowser>()!;
        Await(browser.Loading);
        // The rows load their details separately after the list itself. They are copied first
        // because Await runs frames, in which the browser could change its rows during the loop.
        foreach (var r in browser.Rows.ToList()) Await(r.Loading);
        // The list must be empty exactly when noStages is set, so a failed load cannot pass for
        // the empty screen or the other way round.
        Assert.Equal(noStages, !browser.Rows.Any());
    }

    public void Editor()
    {
        // The target is static and could still hold a level from an earlier screen; null opens the
        // editor without one. The wait below needs at least one element, so the editor is ready to
        // be clicked.
        CustomLevelEditorTarget.LevelToEdit = null;
        w.Engine.Scenes.LoadAsync(PlayerMadeRoutes.EditorScene);
        Assert.True(w.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelEditor>() is { levelRoot: not null, ElementInstances.Count: > 0 }, 60));
        CloseSignIn();
    }

    public void Review()
    {
        Online();
        var review = ReviewScreenUi.Build(null);
        review.Owner.SetActive(true);
        // The server id lv1 is the one the stub describes for /GetStage, which gives the screen
        // its votes and author.
        review.PlayServerLevelSequence(new CustomLevelData { uniqueId = "server_lv1", levelName = "Hill", serverLevelId = "lv1", status = LevelStatus.ServerDownloaded }, 12.34f, 0, null, -1f);
        Await(review.Loading);
        // Read only after the first task has ended, so that recommendations started late in the
        // loading are waited for as well.
        Await(review.Recommending);
    }

    public void Publish()
    {
        var panel = PublishScreenUi.Build(null);
        var level = UploadAndLoginTests.Level("Hill");
        // The panel asks for its level through this delegate, so it is set before the panel is
        // switched on and the sequence is played.
        panel.currentLevel = () => level;
        panel.Owner.SetActive(true);
        panel.PlayCustomLevelSequence(10f, 8f, true, null, 0f);
    }

    /// <summary>
    /// Entries either stand on the title screen already or route away from it themselves. A new
    /// entry should end with its screen fully open, as the callers look at it straight away.
    /// </summary>
    public static readonly Dictionary<string, Action<ScreenOpeners>> Screens = new()
    {
        ["title"] = t => t.w.Frames(2),
        ["hub"] = t => t.Hub(),
        ["hub more"] = t => { t.Hub(); t.w.Click(t.w.ButtonNamed("MoreButton")); },
        ["campaign grid"] = t => { t.w.Route(l => l.LoadLevelSelect()); t.CloseSignIn(); },
        ["latest grid"] = t => t.GridOf(LevelSelect.ModeLatest),
        ["tutorial grid"] = t => t.SideGrid("TutorialButton"),
        ["portal grid"] = t => t.GridOf(LevelSelect.ModePortal),
        ["bomb grid"] = t => t.GridOf(LevelSelect.ModeBomb),
        ["dazzle grid"] = t => t.GridOf(LevelSelect.ModeDazzle),
        ["portal level"] = t => t.SideGrid("TransportButton"),
        ["bomb level"] = t => t.SideGrid("BombButton"),
        ["dazzle level"] = t => t.SideGrid("DazzleButton"),
        ["level"] = t => t.Level(),
        ["win panel"] = t => t.Finish(win: true),
        ["fail panel"] = t => t.Finish(win: false),
        ["settings"] = t => SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!.Show(),
        ["stamina panel"] = t => StaminaPanel.Instance!.Open(),
        ["sign-in"] = t => t.w.Click(t.w.ButtonNamed("SignInButton")),
        ["feedback"] = t => { t.w.Click(t.w.ButtonNamed("FeedbackButton")); t.w.Frames(30); },
        ["skins"] = t => t.w.Click(SceneObject.FindObjectOfType<MainMenuUI>()!.PersonalizationButton!),
        ["lottery"] = t =>
        {
            // The skins screen is opened first by a click, and the lottery, still inactive at that
            // point, is then shown over it.
            t.w.Click(SceneObject.FindObjectOfType<MainMenuUI>()!.PersonalizationButton!);
            SceneObject.FindObjectOfType<LotteryUI>(includeInactive: true)!.Show();
        },
        ["login panel"] = t => PlatformAccountLogin.Instance!.loginPanel!.Show(null),
        ["advert card"] = t =>
        {
            ((DesktopRewardVideoSdk)((PlatformAdManager)AdManager.Instance!).sdk!).Mode = DesktopAdMode.Play;
            // The reward callback does nothing, since only the card matters; ten frames bring it
            // up.
            RewardedVideo.Watch("Test", _ => { });
            t.w.Frames(10);
        },
        ["coin advert panel"] = t => CoinAdPanel.Instance!.Open(),
        ["bomb advert panel"] = t => BombAdPanel.Instance!.Open(),
        ["cross-promotion"] = t => { t.w.Click(t.w.ButtonNamed("CrossPromotionButton")); t.w.Frames(10); },
        ["level editor"] = t => t.Editor(),
        ["level editor car"] = t =>
        {
            t.Editor();
            var editor = SceneObject.FindObjectOfType<CustomLevelEditor>()!;
            // Select mode comes first, so that the press picks the car. Its place is taken from
            // the level data and turned into screen pixels by the editor's camera, so the entry
            // does not depend on where the car is put.
            editor.SetMode(CustomLevelEditor.EditorMode.Select);
            var car = editor.GetCurrentLevelData().elements.First(e => e.elementType == ElementTypes.Car).position;
            t.w.Input.Press(editor.editorCamera!.WorldToScreen(new System.Numerics.Vector2(car.x, car.y)));
            // A frame passes between press and release so that the editor sees both and takes them
            // for a click.
            t.w.Frames(1);
            t.w.Input.Release();
            t.w.Frames(1);
            Assert.True(CustomLevelEditorUI.Instance!.carSettingsPanel!.ActiveSelf);
        },
        ["own levels"] = t => t.OwnLevels(),
        ["server levels"] = t => t.ServerLevels(),
        ["no server levels"] = t => { t.noStages = true; t.ServerLevels(); },
        ["level review"] = t => t.Review(),
        ["level review offline"] = t =>
        {
            // Set before Review, so that even the first request is refused. The loading tasks must
            // still end, and the screen must show its empty text.
            t.serverDown = true;
            t.Review();
            Assert.Contains(SceneObject.FindObjectsOfType<UiText>(), x => x.Owner.Name == "EmptyText" && x.Owner.ActiveInHierarchy);
        },
        ["own levels deleting"] = t =>
        {
            t.OwnLevels();
            t.w.Click(SceneObject.FindObjectOfType<CustomLevelSelect>()!.deleteButton!);
            Assert.True(SceneObject.FindObjectOfType<CustomLevelSelect>()!.IsDeleteMode);
        },
        ["publish"] = t => t.Publish(),
        // Questions of the player-made level screens, left open through the change of language.
        ["editor reset question"] = t =>
        {
            t.Editor();
            t.w.Click(t.w.ButtonNamed("ResetButton"));
            Assert.True(PopupShown);
        },
        ["delete question"] = t =>
        {
            t.OwnLevels();
            var list = SceneObject.FindObjectOfType<CustomLevelSelect>()!;
            t.w.Click(list.deleteButton!);
            // One row is marked before the deletion is asked for, and the entry stops there with
            // the question unanswered.
            list.Rows[0].SetSelected(true);
            list.ConfirmDelete();
            Assert.True(PopupShown);
        },
    };

    /// <summary>Windows whose texts are written as they open: they are opened after the change of language.</summary>
    public static readonly Dictionary<string, Action<ScreenOpeners>> Messages = new()
    {
        ["level unlock"] = t =>
        {
            t.w.Route(l => l.LoadLevelSelect());
            t.CloseSignIn();
            // On a fresh save the level at index 5 is still locked, so the press brings up the
            // offer to unlock it.
            Grid.OnLevelButtonClick(5);
            Assert.True(PopupShown);
        },
        ["side level unlock"] = t =>
        {
            t.GridOf(LevelSelect.ModePortal);
            var names = SideLevels.Names(LevelKinds.Portal);
            // The locked state is passed in by hand together with the last portal level, so the
            // popup does not depend on which levels the save has opened.
            Grid.OnSideLevelButtonClick(LevelKinds.Portal, names.Length - 1, names[^1], locked: true);
            Assert.True(PopupShown);
        },
        ["survey failed"] = t =>
        {
            var survey = SceneObject.FindObjectOfType<FeedbackCollection>()!;
            t.w.Click(t.w.ButtonNamed("FeedbackButton"));
            // The panel takes no clicks until its group has become interactable, so submitting
            // earlier would be lost. Nothing is ticked here, which is what makes the survey
            // refuse.
            Assert.True(t.w.RunUntil(() => survey.feedbackPanel!.GetComponent<CanvasGroup>()!.Interactable, 60));
            t.w.Click(survey.submitButton!);
            Assert.True(PopupShown);
        },
        ["survey submitted"] = t =>
        {
            var survey = SceneObject.FindObjectOfType<FeedbackCollection>()!;
            t.w.Click(t.w.ButtonNamed("FeedbackButton"));
            Assert.True(t.w.RunUntil(() => survey.feedbackPanel!.GetComponent<CanvasGroup>()!.Interactable, 60));
            // One ticked option is enough for the survey to be accepted. The popup and the closing
            // of the survey are awaited together, as they need not come in the same frame.
            var option = survey.feedbackPanel!.GetComponentsInChildren<ToggleButton>().First();
            ClickAt(t.w, option.Owner);
            t.w.Click(survey.submitButton!);
            Assert.True(t.w.RunUntil(() => PopupShown && !survey.IsOpen, 60));
        },
        ["new tool"] = t =>
        {
            // The bomb list must have at least one level. Completing it is what unlocks the tool,
            // so the popup and the saved key are both checked at the end.
            t.w.Route(l => l.EnterSideLevel(LevelKinds.Bomb, SideLevels.Names(LevelKinds.Bomb)[0]));
            t.CloseSignIn();
            foreach (var g in t.w.Level!.GetComponentsInChildren<FinalLine>()) g.hasTriggered = true;
            t.w.Session.CompleteCurrentLevel();
            t.w.Frames(120);
            Assert.True(PopupShown);
            Assert.Equal(1, KeyValueDataManagerBase.Instance!.GetInt(ToolUnlockManager.BombToolUnlockedKey, 0));
        },
        ["tip"] = t => TipPopup.Show(""),
        ["stamina short"] = t =>
        {
            // Stamina is emptied before the grid is opened, so pressing its first place runs into
            // the shortage instead of the level.
            t.w.Stamina.TryConsume(t.w.Stamina.Current);
            t.w.Route(l => l.LoadLevelSelect());
            t.CloseSignIn();
            ClickPlace(t.w, Grid, 0);
            t.w.Frames(3);
        },
    };
}
