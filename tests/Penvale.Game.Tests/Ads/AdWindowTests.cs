/*
 * Runs scripted mouse and keyboard scenarios against the game and checks both its state and the
 * pixels it draws. A test passes the name of a private scenario to WindowProcess.Run; the scenario
 * sets environment variables and gives its steps to Drive. There, Tick runs on the engine's main
 * thread, waits for a step's state and queues the input, while a second thread carries it out with
 * xdotool. The two threads share the action queue, the count of unfinished actions and the first
 * failure. Pictures come from ShotTaker, which saves a frame when Tick asks and reports the path
 * back.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ads;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Tests.Shared;
using Services;
using Session;
using TessorGames.Storage;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Ads;

/// <summary>
/// The adverts, the login and the cross-promotion list in the real window, driven by the mouse through
/// xdotool: each scenario is a list of steps (wait for a state, maybe take a picture and check it, then click
/// or type), run in a process of its own. Pictures are written beside the test assembly.
/// </summary>
public sealed class AdWindowTests : IDisposable
{
    /// <summary>
    /// Sets the window size and also the points that the picture checks sample, so a change here
    /// moves both.
    /// </summary>
    private const int Width = 1280, Height = 720;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-ads-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory may not exist, for instance when the scenario ran in another process, so a
        // failed delete must not fail the test.
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>
    /// Ready is polled until it holds; then the picture is taken and checked, and only then are
    /// Click and Type carried out, so Check sees the screen before the input. Click is evaluated at
    /// that last moment and may return null for no click. A step with neither Click nor Type only
    /// waits.
    /// </summary>
    private sealed record Step(string Name, Func<bool> Ready, Func<Vector2?>? Click = null, string? Type = null, string? Shot = null, Action<ScreenPicture>? Check = null);

    /// <summary>Saves the frame being drawn when asked: it draws last, over every canvas.</summary>
    private sealed class ShotTaker : IScreenOverlay
    {
        /// <summary>
        /// Tick sets Pending to a full path and waits for it to become null; by then Saved holds
        /// the same path, which tells Tick that the file can be read.
        /// </summary>
        public string? Pending;
        public string? Saved;
        public int SortingOrder => int.MaxValue;
        public bool OverlayVisible => Pending is not null;
        public void DrawScreen(IRenderer renderer)
        {
            if (Pending is null) return;
            DesktopHost.SaveScreenshot(Pending);
            Saved = Pending;
            Pending = null;
        }
    }

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectBox>()!.ScreenRect.Center;
    /// <summary>
    /// Whole pixels in invariant culture, so the argument reads the same under any system locale.
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Plays the steps in order and fails with the first error, or with the name of the step it was
    /// stuck on. The run is capped at 60 * 90 = 5400 frames, so a state that never arrives ends the
    /// run instead of hanging it. The calling thread stays inside host.Run until then.
    /// </summary>
    private void Drive(string name, Action<Engine.Engine> afterBoot, List<Step> steps)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Frames = 60 * 90, Audio = false });
        var engine = WindowBoot.Start(host, Path.Combine(dir, name), Width, Height);
        var shots = new ShotTaker();
        engine.Overlays.Register(shots);
        var actions = new BlockingCollection<(Vector2? at, string? text)>();
        // Raised when an action is queued and lowered once xdotool has finished it, so Tick does
        // not judge the next step while the input is still being played.
        int pendingActions = 0;
        string? failure = null;
        var clicker = new Thread(() =>
        {
            try
            {
                // With --sync the search waits for the window to appear, since this thread starts
                // before the engine's loop does.
                var id = XDo("search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                foreach (var (at, text) in actions.GetConsumingEnumerable())
                {
                    // The pauses let the game see the pointer arrive, then the button down, then
                    // up, in separate frames; without them a press could begin and end between two
                    // frames. Together they take 0.57 s.
                    if (at is { } p) XDo("mousemove", "--window", id, Px(p.X), Px(p.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.3");
                    if (text is not null) XDo("type", "--window", id, "--delay", "80", text);
                    Interlocked.Decrement(ref pendingActions);
                }
            }
            catch (Exception ex) { failure ??= "xdotool: " + ex.Message; }
        });
        try
        {
            afterBoot(engine);
            int index = 0, settle = 0;
            // Each pass either posts itself again once or quits the engine, so a single chain of
            // ticks drives the run.
            void Tick(object? _)
            {
                try
                {
                    // Must come before the pending check: when xdotool fails, its action stays
                    // counted, and the wait below would go on until the frames ran out.
                    if (failure is not null) { engine.Quit(); return; }
                    if (Volatile.Read(ref pendingActions) > 0 || shots.Pending is not null) { engine.MainThread.Post(Tick, null); return; }
                    if (index >= steps.Count) { engine.Quit(); return; }
                    var step = steps[index];
                    // Second visit to a step with a picture: the file is there, so it is checked
                    // and the step acts without asking Ready again. Saved is a full path, hence
                    // the comparison by its ending.
                    if (shots.Saved is { } saved && step.Shot is not null && saved.EndsWith(step.Shot, StringComparison.Ordinal))
                    {
                        shots.Saved = null;
                        step.Check?.Invoke(ScreenPicture.Load(saved));
                        Act(step);
                    }
                    else if (step.Ready())
                    {
                        // A few frames of the state holding, so the picture shows the settled screen.
                        if (++settle < 10) { engine.MainThread.Post(Tick, null); return; }
                        // Reached on the tenth ready pass in a row; nine passes only post again,
                        // and a single pass that is not ready starts the count over.
                        settle = 0;
                        if (step.Shot is not null) shots.Pending = Path.Combine(AppContext.BaseDirectory, step.Shot);
                        else Act(step);
                    }
                    else settle = 0;
                }
                catch (Exception ex) { failure ??= $"step {index} ({steps[Math.Min(index, steps.Count - 1)].Name}): {ex}"; engine.Quit(); return; }
                engine.MainThread.Post(Tick, null);
            }
            void Act(Step step)
            {
                // Brings the layout up to date first, because Click reads positions from it.
                Canvas.ForceUpdateCanvases();
                var at = step.Click?.Invoke();
                if (at is not null || step.Type is not null)
                {
                    // Counted before it is queued, so the clicker cannot finish an action that is
                    // not yet in the count.
                    Interlocked.Increment(ref pendingActions);
                    actions.Add((at, step.Type));
                }
                index++;
            }
            engine.MainThread.Post(Tick, null);
            clicker.Start();
            Assert.Equal(0, host.Run(engine));
            // Ends the clicker's loop over the queue; the join then gives it up to 30 s, so that a
            // late xdotool error is seen by the assertion below.
            actions.CompleteAdding();
            clicker.Join(30_000);
            // Checked before the step index, since a failure also cuts the steps short and
            // explains more.
            Assert.True(failure is null, failure);
            Assert.True(index >= steps.Count, $"the run ended at step {index} ({(index < steps.Count ? steps[index].Name : "")})");
        }
        finally { engine.Shutdown(); }
    }

    private static PlatformAdManager Ads => (PlatformAdManager)AdManager.Instance!;
    private static DesktopAdCard? Card => SceneObject.FindObjectOfType<DesktopAdCard>();

    /// <summary>
    /// Sets variables for the whole process, which is possible because a scenario has a process to
    /// itself. They are set before Drive boots the game, and the short times keep the wait for a
    /// finished card small.
    /// </summary>
    private static void PlayAdverts()
    {
        Environment.SetEnvironmentVariable("PENVALE_AD_VIDEO", "play");
        Environment.SetEnvironmentVariable("PENVALE_AD_SECONDS", "1.5");
        Environment.SetEnvironmentVariable("PENVALE_AD_LOAD_SECONDS", "0.3");
    }

    /// <summary>The card covers the window in ink around its paper card, and shows its countdown text.</summary>
    private static void CheckCard(ScreenPicture p)
    {
        // Samples (10, 710), close to a corner and so outside the paper card, and then (640, 400),
        // near the middle and inside it.
        var (r, g, b) = p.At(10, Height - 10);
        Assert.True(r < 60 && g < 60 && b < 80, $"the advert's backdrop is not ink: {r},{g},{b}");
        var (cr, cg, cb) = p.At(Width / 2, Height / 2 + 40);
        Assert.True(cr > 200 && cg > 200, $"the advert's card is not paper: {cr},{cg},{cb}");
        p.AssertTextShows(Card!.countdownText!);
    }

    [WindowFact]
    public void Ink_for_an_advert_in_a_level_and_one_closed_early() => WindowProcess.Run(GetType(), nameof(InkScenario));

    /// <summary>
    /// Reached by name through WindowProcess.Run, not by a direct call, as the other scenarios are.
    /// </summary>
    private void InkScenario()
    {
        PlayAdverts();
        // Waiting for IsLoading to be false keeps a click from meeting a service with no video.
        // The first card is closed at once, and the next step needs the ink total still at 0,
        // which proves that closing early pays nothing. The second is closed only after Completed,
        // and the total must then be exactly 10.
        Drive("ink", _ => SceneLoader.Instance.LoadPlayScene(LevelRequest.Indexed(1)), new List<Step>
        {
            new("ink button", () => SceneObject.FindByName("InkAdButton") is { ActiveInHierarchy: true } && !Ads.IsLoading,
                () => Centre(SceneObject.FindByName("InkAdButton")!)),
            new("close early", () => Card is not null, () => Centre(Card!.closeButton!.Owner)),
            new("ink again", () => Card is null && !Ads.IsLoading && LevelAdOnce.TotalInkAdded == 0f,
                () => Centre(SceneObject.FindByName("InkAdButton")!)),
            new("watched", () => Card is { Completed: true }, () => Centre(Card!.closeButton!.Owner), Shot: "ads-card.png", Check: CheckCard),
            new("paid", () => Card is null && LevelAdOnce.TotalInkAdded == 10f, Shot: "ads-ink.png", Check: p =>
            {
                // The same point that was dark under the advert must now be light.
                var (r, g, b) = p.At(10, Height - 10);
                Assert.True(r > 150 && g > 150, $"the level is not back on screen: {r},{g},{b}");
            }),
        });
    }

    [WindowFact]
    public void A_level_unlocked_by_an_advert() => WindowProcess.Run(GetType(), nameof(UnlockScenario));

    private void UnlockScenario()
    {
        PlayAdverts();
        LevelSelect Grid() => SceneObject.FindObjectOfType<LevelSelect>()!;
        const int level = 3;
        (int, int, int) before = default;
        // The first step's Check stores a pixel 30 away from the level button's centre before the
        // click on it, and the last step expects another colour there. Between them, the unlock
        // must be stored as 1 under the prefix followed by 3. The last step also waits for the
        // loading panel to go, so that it is not what changed the pixel.
        Drive("unlock", _ => SceneLoader.Instance.LoadLevelSelect(), new List<Step>
        {
            new("locked level", () => SceneObject.FindObjectOfType<LevelSelect>() is { } g && g.levels.Length > level && !g.IsUnlocked(level) && !Ads.IsLoading,
                () => Centre(Grid().levels[level]!), Shot: "ads-locked.png", Check: p => { var c = Centre(Grid().levels[level]!); before = p.At((int)c.X, (int)c.Y + 30); }),
            new("watch", () => PopupManager.Instance!.popupPanel!.ActiveInHierarchy, () => Centre(PopupManager.Instance!.confirmButton!.Owner)),
            new("watched", () => Card is { Completed: true }, () => Centre(Card!.closeButton!.Owner), Shot: "ads-unlock-card.png", Check: CheckCard),
            new("unlocked", () => Card is null && KeyValueDataManagerBase.Instance!.GetInt(SceneLoader.LEVEL_UNLOCK_AD_KEY_PREFIX + level) == 1 && !PopupManager.Instance!.loadingPanel!.ActiveSelf,
                Shot: "ads-unlocked.png", Check: p =>
                {
                    var c = Centre(Grid().levels[level]!);
                    Assert.NotEqual(before, p.At((int)c.X, (int)c.Y + 30));
                }),
        });
    }

    [WindowFact]
    public void Signing_in_with_a_name_and_a_password() => WindowProcess.Run(GetType(), nameof(SignInScenario));

    private void SignInScenario()
    {
        // Only the token path succeeds; a request to another path gets 404 and leaves the sign-in
        // without its token.
        using var server = new LoopbackServer(r => r.Path == "/account/token"
            ? new LoopbackServer.Reply(200, Body: Encoding.UTF8.GetBytes("{\"accessToken\":\"window-token\",\"expiresAt\":4102444800}"))
            : new LoopbackServer.Reply(404, "Not Found"));
        // The trailing slash is cut so that joining on a path with a leading slash gives
        // /account/token; //account/token would not match the server's comparison.
        Environment.SetEnvironmentVariable("PENVALE_ACCOUNT_SERVICE", server.Url("").TrimEnd('/'));
        Environment.SetEnvironmentVariable("PENVALE_LOGIN_AT_START", "1");
        LoginPanel Panel() => PlatformAccountLogin.Instance!.loginPanel!;
        // Typed keys go to the focused field, so a step clicks the field and the next waits for
        // IsFocused before typing. The step after waits for the whole text, because the keys
        // arrive one by one. The password has 12 characters, hence the 12 dots expected.
        Drive("signin", _ => { }, new List<Step>
        {
            new("name field", () => Panel().IsShown, () => Centre(Panel().nameInput!.Owner)),
            new("name", () => Panel().nameInput!.IsFocused, Type: "ink"),
            new("password field", () => Panel().AccountName == "ink", () => Centre(Panel().passwordInput!.Owner)),
            new("password", () => Panel().passwordInput!.IsFocused, Type: "goodpassword"),
            new("login", () => Panel().Password == "goodpassword", () => Centre(Panel().loginButton!.Owner), Shot: "ads-login.png", Check: p =>
            {
                // Dots stand in for the password; the typed text itself is see-through.
                Assert.Equal(new string('•', 12), Panel().passwordDots!.Text);
                Assert.Equal(0f, Panel().passwordInput!.TextComponent!.Color.A);
                p.AssertShowsInFrame(ScreenPicture.VisibleText(AdTexts.Get("登录"), Panel().loginButton!.Owner));
            }),
            new("signed in", () => PlatformAccountLogin.Instance!.AccessToken == "window-token" && !Panel().IsShown, Shot: "ads-signed-in.png", Check: p =>
            {
                var (r, g, b) = p.At(Width / 2, Height / 2);
                Assert.False(r > 230 && g > 225 && b > 200 && Panel().IsShown, "the login window still shows");
            }),
        });
    }

    [WindowFact]
    public void The_cross_promotion_list_opens_and_pays_for_a_page() => WindowProcess.Run(GetType(), nameof(PromotionScenario));

    private void PromotionScenario()
    {
        var red = new byte[64 * 64 * 4];
        // Four bytes per pixel, red, green, blue and alpha: an opaque 220, 40, 40 that the picture
        // check can recognise.
        for (int i = 0; i < red.Length; i += 4) { red[i] = 220; red[i + 1] = 40; red[i + 2] = 40; red[i + 3] = 255; }
        var png = PngEncoder.Encode(64, 64, red);
        // Declared before it is assigned because the reply lambda uses the server's own address;
        // the lambda runs only on a request, when the variable is set.
        LoopbackServer? server = null;
        server = new LoopbackServer(r => r.Path == "/red.png"
            ? new LoopbackServer.Reply(200, Body: png)
            : new LoopbackServer.Reply(200, Body: Encoding.UTF8.GetBytes(
                "[{\"REPName\":\"Ink Racer\",\"REPURL\":\"https://example.org/ink\",\"ImageURL\":\"" + server!.Url("/red.png") + "\"}," +
                "{\"REPName\":\"Paper Plane\",\"REPURL\":\"https://example.org/plane\",\"ImageURL\":\"\"}]")));
        using var _ = server;
        Environment.SetEnvironmentVariable("PENVALE_CROSS_PROMOTION", server.Url("/api/manifest"));
        // A program that does nothing and reports success, so opening the page starts no browser.
        Environment.SetEnvironmentVariable("PENVALE_PAGE_OPENER", "/bin/true");
        PlatformREP Rep() => SceneObject.FindObjectOfType<PlatformREP>()!;
        int coins = 0;
        // The coins are noted in the first step's Click, just before the list opens, so that
        // earlier income does not count; with 100 then, the last step waits for 125. That step
        // also needs the page's address in the stored list of used entries. The second entry has
        // no image, so only the first is waited for.
        Drive("promotion", _ => { }, new List<Step>
        {
            new("button", () => SceneObject.FindByName("CrossPromotionButton") is { ActiveInHierarchy: true },
                () => { coins = CoinManager.Instance!.Coins; return Centre(SceneObject.FindByName("CrossPromotionButton")!); }),
            new("first entry", () => Rep().Loaded && Rep().Items.Count == 2 && Rep().Items[0].Image is not null,
                () => Centre(Rep().Items[0].Owner), Shot: "ads-promotion.png", Check: p =>
                {
                    p.AssertTextShows(Rep().Items[0].nameText!);
                    p.AssertShowsInFrame(ScreenPicture.VisibleText(AdTexts.Get("推荐"), Rep().container));
                    var c = Centre(Rep().Items[0].image!.Owner);
                    var (r, g, b) = p.At((int)c.X, (int)c.Y);
                    // The limits leave room around the 220, 40, 40 that was served, for scaling
                    // and blending on the way to the screen.
                    Assert.True(r > 180 && g < 90 && b < 90, $"the entry's picture is not shown: {r},{g},{b}");
                }),
            new("paid", () => CoinManager.Instance!.Coins == coins + 25 && Prefs.GetString(PlatformREP.UsedKey).Contains("example.org/ink", StringComparison.Ordinal)),
        });
    }

    /// <summary>
    /// Allows 30 s for a call, well above the pauses of a click or the 80 ms between typed keys.
    /// </summary>
    private static string XDo(params string[] args) => XDoTool.Run(null, TimeSpan.FromSeconds(30), args);
}
