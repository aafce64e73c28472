/*
 * Plays the skins feature from title to level in a real window and judges it by screenshots.
 * EquipDrawAndPlay opens the screens once in code to learn where the buttons are, then a worker
 * thread sends mouse clicks through xdotool while the main thread runs the frame loop. The loop
 * moves through numbered stages: equipping and drawing, checking the result panel, loading the
 * level, drawing a stroke, taking the last picture. The threads share the clicked counter and the
 * failure text. The pixels are judged after both threads are joined.
 */
using System.Globalization;
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Tests.Shared;
using Personalization;
using PlayWorld;
using Raylib_cs;
using Services;
using Session;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Personalization;

/// <summary>
/// The skins in the real window, driven by the real mouse: the title's skins button, a body, a wheel, a line and
/// a background equipped on their tiles, a draw in the chest with coins and its result panel, then a level
/// played in what was equipped.
/// </summary>
public sealed class SkinsWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// A fresh folder for each run, so no earlier save can decide what is owned or equipped.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-skins-window-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Listed in enum order: the category is cast to an index into the tabs, and the ids are
    /// compared with body, wheel, line and background at the end.
    /// </summary>
    private static readonly (PersonalizationCategory category, string id)[] Wanted =
    {
        (PersonalizationCategory.Body, "body_rocket"), (PersonalizationCategory.Wheel, "wheel_sun"),
        (PersonalizationCategory.Line, "line_neon"), (PersonalizationCategory.Background, "bg_blueprint"),
    };

    /// <summary>
    /// The real work is handed to WindowProcess by type and method name, so EquipDrawAndPlay has to
    /// stay a method of this class that can be found by name.
    /// </summary>
    [WindowFact]
    public void Skins_equipped_with_the_mouse_show_in_a_level_and_the_chest_draws_with_coins() =>
        WindowProcess.Run(GetType(), nameof(EquipDrawAndPlay));

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectBox>()!.ScreenRect.Center;
    /// <summary>
    /// Whole pixels in invariant culture, because the text becomes an xdotool argument and must not
    /// take on local number formatting.
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private void EquipDrawAndPlay()
    {
        string resultShot = Path.Combine(AppContext.BaseDirectory, "skins-lottery-result.png");
        string levelShot = Path.Combine(AppContext.BaseDirectory, "skins-in-level.png");
        string screenShot = Path.Combine(AppContext.BaseDirectory, "skins-screen.png");
        // Old pictures are deleted first, so a run that saves none cannot be judged by the
        // pictures of an earlier one.
        File.Delete(screenShot);
        bool screenShotTaken = false;
        File.Delete(resultShot);
        File.Delete(levelShot);
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Audio = false });
        var engine = WindowBoot.Start(host, dir, Width, Height);
        try
        {
            var skins = PersonalizationManager.Instance!;
            // Owned beforehand, as a click on a locked tile would equip nothing.
            foreach (var (_, id) in Wanted) skins.UnlockItem(skins.FindItem(id)!);
            CoinManager.Instance!.AddCoins(1000);

            // Where everything is in this window: the screens are opened once to lay them out.
            var title = SceneObject.FindObjectOfType<MainMenuUI>()!;
            // Built when first opened: the title's button builds it, as here.
            var screen = title.SkinsScreen!;
            var chest = SceneObject.FindObjectOfType<LotteryUI>(includeInactive: true)!;
            var result = SceneObject.FindObjectOfType<LotteryResultUI>(includeInactive: true)!;
            // Forces the layout, because the rectangles read next are valid only after it has run.
            Canvas.ForceUpdateCanvases();
            // The list becomes the exact click order: the title button, a tab and a tile for each
            // of four skins, the chest button and the single draw, 1 + 8 + 1 + 1 = 11 clicks.
            var clicks = new List<Vector2> { Centre(title.PersonalizationButton!.Owner) };
            screen.Show();
            var tabs = new[] { screen.bodyTabButton!, screen.wheelTabButton!, screen.lineTabButton!, screen.backgroundTabButton! };
            foreach (var (category, id) in Wanted)
            {
                // The tiles exist only for the category shown, so each one is opened and laid out
                // before its tile is measured.
                screen.ShowCategoryDetail(category);
                Canvas.ForceUpdateCanvases();
                clicks.Add(Centre(tabs[(int)category].Owner));
                clicks.Add(Centre(screen.currentItemButtons.Single(t => t.item!.id == id).Owner));
            }
            clicks.Add(Centre(screen.lotteryButton!.Owner));
            chest.Show();
            Canvas.ForceUpdateCanvases();
            clicks.Add(Centre(chest.singleDrawButton!.Owner));
            chest.Hide();
            // Puts the screen back on the body tab and closes it, so the real clicks start from
            // the title as a player would.
            screen.ShowCategoryDetail(PersonalizationCategory.Body);
            screen.Hide();
            engine.Run(1);

            // Counts finished click chains, not clicks: 1 after the menu, 2 after the stroke. The
            // frame loop waits on these values.
            int clicked = 0;
            string? failure = null;
            // Runs on a worker thread. An exception there would end the process, so its message is
            // kept and checked after the join. The counter rises in the finally block, so a failed
            // chain does not leave the loop waiting for it.
            void Clicker(Action<string, List<string>> chain)
            {
                try
                {
                    // The search waits for the window to appear, and the anchors keep out windows
                    // that merely have the name in a longer title.
                    var id = XDo("search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                    var args = new List<string>();
                    chain(id, args);
                    XDo(args.ToArray());
                }
                catch (Exception ex) { failure = ex.Message; }
                finally { Interlocked.Increment(ref clicked); }
            }
            var menuClicks = new Thread(() => Clicker((id, a) =>
            {
                a.AddRange(["sleep", "1.5"]);
                // The button is held for 0.12 s, about 7 frames at 60 a second, so the frame loop
                // sees it go down and up. A click takes 0.87 s in all, so the 11 need about 10 s,
                // well inside the tool's time limit.
                foreach (var p in clicks) a.AddRange(["mousemove", "--window", id, Px(p.X), Px(p.Y), "sleep", "0.25", "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.5"]);
            }));

            Raylib.SetTargetFPS(60);
            int stage = 0, wait = 0, frames = 0;
            // Read before the clicking thread starts, so it is the balance the draw is charged
            // against.
            int coinsBeforeDraw = CoinManager.Instance!.Coins;
            (Vector2 fin, Vector2 paint, Vector2 wheel, Vector2 line, Vector2 paper) spots = default;
            // Kept in window pixels, from (384, 230.4) to (793.6, 259.2), because both the mouse
            // and the later pixel check use them.
            Vector2 strokeFrom = new(Width * 0.3f, Height * 0.32f), strokeTo = new(Width * 0.62f, Height * 0.36f);
            menuClicks.Start();
            Thread? strokeThread = null;
            // 7200 frames are about two minutes at 60 a second, so a stuck stage ends the loop and
            // is reported afterwards.
            while (stage < 4 && frames++ < 7200 && !Raylib.WindowShouldClose())
            {
                engine.Screen.Width = host.Width;
                engine.Screen.Height = host.Height;
                bool shoot = false;
                string? shot = null;
                switch (stage)
                {
                    case 0: // the clicks equip the four skins and pay one draw; the panel reveals it
                        // Between equipping the paper and opening the chest there is a short time
                        // when the skins screen is fully visible; it is pictured once there,
                        // without leaving stage 0.
                        if (!screenShotTaken && screen.Owner.ActiveInHierarchy && skins.currentBackground?.id == "bg_blueprint" && !chest.Owner.ActiveInHierarchy)
                        {
                            shoot = screenShotTaken = true;
                            shot = screenShot;
                            break;
                        }
                        // The chain must be done and the reveal finished, with 20 more frames to
                        // settle, before the panel is pictured.
                        if (Volatile.Read(ref clicked) == 1 && result.Owner.ActiveInHierarchy && !result.isAnimating && ++wait > 20) { shoot = true; shot = resultShot; }
                        break;
                    case 1: // the panel's picture is checked while it is on screen, then into a level in what was equipped
                        var picture = ScreenPicture.Load(resultShot);
                        picture.AssertShowsInFrame(ScreenPicture.VisibleText(PersonalizationTexts.Format("获得 {0} 个物品", 1)));
                        Assert.Single(result.resultItems);
                        var drawn = result.resultItems[0].GetLotteryResult()!;
                        // The balance must equal the start less one price, plus the coins if the
                        // draw gave coins.
                        Assert.Equal(coinsBeforeDraw - LotteryUI.SingleDrawCost + (drawn.isCoin ? drawn.coinAmount : 0), CoinManager.Instance!.Coins);
                        result.Hide();
                        SceneLoader.Instance.LoadGameLevel(0);
                        stage = 2; wait = 0;
                        break;
                    case 2:
                        // Loading takes several frames, so the stroke waits for a level, a car and
                        // then another 40 frames.
                        if (LevelManager.Instance?.currentLevel is not null && SceneObject.FindObjectsOfType<CarController>().Count > 0 && ++wait > 40)
                        {
                            strokeThread = new Thread(() => Clicker((id, a) =>
                            {
                                a.AddRange(["mousemove", "--window", id, Px(strokeFrom.X), Px(strokeFrom.Y), "sleep", "0.3", "mousedown", "1"]);
                                // Twelve short moves instead of one jump, so the pen receives a
                                // path: step 6 is the midpoint and step 12 the end.
                                for (int i = 1; i <= 12; i++)
                                {
                                    var p = Vector2.Lerp(strokeFrom, strokeTo, i / 12f);
                                    a.AddRange(["sleep", "0.05", "mousemove", "--window", id, Px(p.X), Px(p.Y)]);
                                }
                                a.AddRange(["sleep", "0.3", "mouseup", "1", "sleep", "0.3"]);
                            }));
                            strokeThread.Start();
                            stage = 3; wait = 0;
                        }
                        break;
                    case 3:
                        if (Volatile.Read(ref clicked) == 2 && ++wait > 20)
                        {
                            var cam = Camera.Main!;
                            var car = SceneObject.FindObjectsOfType<CarController>()[0];
                            var m = car.carBodySpriteRenderer!.Transform.WorldMatrix;
                            var wheelT = car.Wheels[0]!.Transform;
                            // The absolute value keeps the radius positive when the car is
                            // mirrored by a negative scale.
                            float r = 0.3f * MathF.Abs(wheelT.LossyScale.X);
                            // Spots are given as fractions of a 1.8 by 0.8 body with its origin in
                            // the middle. The fin at (0.1, 0.75) becomes (-0.72, 0.2) in body
                            // units, which the matrix and the camera turn into a pixel. The wheel
                            // spot lies 0.45 of a radius to the side of the hub.
                            spots = (cam.WorldToScreen(Vector2.Transform(new Vector2((0.1f - 0.5f) * 1.8f, (0.75f - 0.5f) * 0.8f), m)),
                                cam.WorldToScreen(Vector2.Transform(new Vector2(0f, (0.3f - 0.5f) * 0.8f), m)),
                                cam.WorldToScreen(wheelT.Position + new Vector2(0.45f * r, 0)),
                                Vector2.Lerp(strokeFrom, strokeTo, 0.5f), Vector2.Zero);
                            shoot = true; shot = levelShot;
                        }
                        break;
                }
                // The first frame has no measured length yet, so it gets a fixed sixtieth of a
                // second.
                engine.RunFrame(frames == 1 ? 1f / 60f : Raylib.GetFrameTime(), () =>
                {
                    Raylib.BeginDrawing();
                    FrameRenderer.DrawFrame(engine, host.Renderer);
                    // Taken after drawing and before EndDrawing, which swaps the buffers.
                    if (shoot && shot is not null) Assert.True(DesktopHost.SaveScreenshot(shot));
                    Raylib.EndDrawing();
                });
                if (shoot && shot == screenShot)
                {
                    // The skins screen with the background just equipped behind its tiles and its preview card.
                    var look = ScreenPicture.Load(screenShot);
                    look.AssertFramed(SceneObject.FindByName("Preview")!.GetComponent<RectBox>()!, "the preview card");
                    look.AssertShowsInFrame(ScreenPicture.VisibleText(PersonalizationTexts.Get("当前装备")));
                    // A spot 8 pixels in from the corner, (1272, 712), where the paper should show
                    // past the tiles and the preview card.
                    var corner = look.At(Width - 8, Height - 8);
                    Assert.True(Math.Abs(corner.r - 219) + Math.Abs(corner.g - 232) + Math.Abs(corner.b - 247) < 40, $"screen background {corner}");
                    // Skips the stage change below: this extra picture belongs to stage 0, and the
                    // draw is still to come.
                    continue;
                }
                // A picture ends its stage: the result panel leads from 0 to 1, the level from 3
                // to 4. Stages 1 and 2 move on by themselves.
                if (shoot) { stage = stage == 0 ? 1 : 4; wait = 0; }
            }
            // Both threads must be finished before failure is read.
            menuClicks.Join();
            strokeThread?.Join();
            Assert.Null(failure);
            // Anything but 4 means that the frame limit was reached or the window was closed
            // first.
            Assert.True(stage == 4, "the run stopped at stage " + stage);

            // The clicks equipped the four skins.
            Assert.Equal(Wanted.Select(w => w.id), new[] { skins.currentBody!.id, skins.currentWheel!.id, skins.currentLine!.id, skins.currentBackground!.id });

            var level = ScreenPicture.Load(levelShot);
            // Sum of the differences in the three channels, from 0 for equal colours to 765 for
            // black against white.
            static int Dist((int r, int g, int b) a, (int r, int g, int b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            (int, int, int) At(Vector2 p) => level.At((int)p.X, (int)p.Y);
            // The blueprint paper covers the play area.
            int paper = 0, samples = 0;
            // A grid of 29 by 15 spots 40 pixels apart makes 435 samples, kept 60 pixels from the
            // edges. More than 145 of them must show the paper; the rest may be covered by the
            // level.
            for (int y = 60; y < Height - 60; y += 40)
                for (int x = 60; x < Width - 60; x += 40) { samples++; if (Dist(level.At(x, y), (219, 232, 247)) < 30) paper++; }
            Assert.True(paper > samples / 3, $"blueprint paper at {paper} of {samples} spots");
            // The new stroke is the neon pink line.
            Assert.True(Dist(At(spots.line), (255, 63, 154)) < 60, $"stroke colour {At(spots.line)}");
            // The rocket's tail fin stands where the classic body has nothing, drawn in the car's colour (red here).
            var fin = At(spots.fin);
            // The fin must differ clearly from the paper and have red as its strongest channel,
            // which paper showing through would not.
            Assert.True(Dist(fin, (219, 232, 247)) > 120 && fin.Item1 >= fin.Item2 && fin.Item1 >= fin.Item3, $"fin {fin} paint {At(spots.paint)}");
            Assert.True(Dist(At(spots.paint), (255, 0, 0)) < 80, $"paint {At(spots.paint)}");
            // The sun wheel's face.
            Assert.True(Dist(At(spots.wheel), (255, 224, 138)) < 70, $"wheel {At(spots.wheel)}");
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// The limit of 60 seconds covers a whole chain, sleeps included, so a longer list of clicks
    /// has to stay below it.
    /// </summary>
    private static string XDo(params string[] args) => XDoTool.Run(null, TimeSpan.FromSeconds(60), args);
}
