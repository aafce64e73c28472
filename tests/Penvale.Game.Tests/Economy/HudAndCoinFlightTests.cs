/*
 * Tests the HUD's counting numbers, its resting state, the boxes it shows in each scene and the
 * coins that fly to it. Every test builds its own headless EconomyHost at noon, changes the wallet
 * or the stamina and runs an exact number of frames, so the expected values follow from frame
 * counts. Advance is used where whole seconds must pass. Time.TimeScale is static, so the tests
 * that set it to 0 put it back to 1.
 */
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Penvale.Game.Tests.Economy;

public sealed class HudAndCoinFlightTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0);
    private EconomyHost? host;

    public void Dispose() => host?.Dispose();

    [Fact]
    public void The_hud_counts_one_unit_per_frame_toward_the_balances_and_shows_the_countdown()
    {
        host = new EconomyHost(Noon);
        var hud = host.Hud;
        Assert.True(hud.coin!.ActiveSelf && hud.stamina!.ActiveSelf);
        Assert.Equal(("0", "10/10", ""), (hud.coinText!.Text, hud.staminaText!.Text, hud.staminaRecoveryText!.Text));

        host.Wallet.AddCoins(120);
        host.Frames(1);
        Assert.Equal("0", hud.coinText.Text); // the text lags the step by one frame
        Assert.Equal(1, hud.DisplayCoinNum);
        // One step is done already, so 59 more make 60; the next 60 reach 120, and one further
        // frame brings the text up to date.
        host.Frames(59);
        Assert.Equal(60, hud.DisplayCoinNum);
        host.Frames(60);
        Assert.Equal(120, hud.DisplayCoinNum);
        host.Frames(1);
        Assert.Equal("120", hud.coinText.Text);

        host.Wallet.TrySpend(50);
        // 25 steps down from 120 give 95. The target of 70 is 25 steps further, so the 30 frames
        // after that also show that the counter stops there.
        host.Frames(25);
        Assert.Equal(95, hud.DisplayCoinNum);
        host.Frames(30);
        Assert.Equal(70, hud.DisplayCoinNum);

        host.Stamina.TryConsume(3);
        // Three steps from 10 to 7 and one frame for the text to follow.
        host.Frames(4);
        Assert.Equal("7/10", hud.staminaText.Text);
        // Real time runs on between the frames: the first second may already have begun.
        Assert.Contains(hud.staminaRecoveryText.Text, new[] { "10:00", "09:59" });
        int toNext = host.Stamina.SecondsToNext;
        host.Advance(75);
        Assert.Equal(toNext - 75, host.Stamina.SecondsToNext);
        // The HUD's text is one second behind the manager after the last frame. With toNext = 600
        // the manager stands at 525 after 75 s, while the HUD shows 526, written "08:46".
        int shown = toNext - 74; // written before this frame's tick
        Assert.Equal($"{shown / 60:00}:{shown % 60:00}", hud.staminaRecoveryText.Text);
    }

    [Fact]
    public void The_hud_rests_while_all_is_shown_and_wakes_for_a_change_of_coins_or_stamina()
    {
        host = new EconomyHost(Noon);
        var hud = host.Hud;
        bool Resting() => hud.UpdatesPaused;
        host.Frames(3);
        Assert.True(Resting());
        host.Advance(3); // the stamina's ticks with the stamina full change nothing shown
        Assert.True(Resting());

        host.Wallet.AddCoins(2);
        host.Frames(1);
        Assert.Equal(1, hud.DisplayCoinNum);
        // Of the four frames since the coins were added, two count to 2, the third writes the text
        // and the last leaves room to come to rest.
        host.Frames(3);
        Assert.Equal("2", hud.coinText!.Text);
        Assert.True(Resting());

        host.Stamina.TryConsume(1);
        host.Frames(2);
        Assert.Equal("9/10", hud.staminaText!.Text);
        var countdown = hud.staminaRecoveryText!.Text;
        Assert.NotEqual("", countdown);
        host.Advance(2); // the countdown's ticks wake it
        Assert.NotEqual(countdown, hud.staminaRecoveryText.Text);
        // Refills the stamina to 10, which must empty the countdown and let the HUD rest again.
        host.Stamina.Add(1);
        host.Frames(3);
        Assert.Equal(("10/10", ""), (hud.staminaText.Text, hud.staminaRecoveryText.Text));
        Assert.True(Resting());

        // A screen's choice of boxes shows at once, resting or not.
        hud.Apply(false, false);
        Assert.False(hud.coin!.ActiveSelf);
        hud.Apply(true, true);
        Assert.True(hud.coin.ActiveSelf && hud.stamina!.ActiveSelf);
    }

    [Fact]
    public void A_newer_hud_replaces_the_older_and_the_first_frame_shows_the_real_values()
    {
        host = new EconomyHost(Noon);
        host.Wallet.AddCoins(300);
        var old = host.Hud;
        // Counting up from 0 would take 300 frames; the new HUD must show 300 after one, while the
        // older one is destroyed.
        var fresh = GlobalHudUi.Build(ConfirmPurchaseDialog.Instance, StaminaPanel.Instance);
        host.Frames(1);
        Assert.False(old.IsAlive);
        Assert.Same(fresh, GlobalHUD.Instance);
        Assert.Equal(300, fresh.DisplayCoinNum);
        Assert.Single(SceneObject.FindObjectsOfType<GlobalHUD>(includeInactive: true));
    }

    [Theory]
    [InlineData("MainMenu", true, true)]
    [InlineData("PlayScene", false, false)]
    [InlineData("LevelSelect", false, false)]
    [InlineData("ModeSelect", true, true)]
    [InlineData("CustomLevelSelect", true, true)]
    [InlineData("TutorialSelect", true, true)]
    public void After_a_scene_load_the_scene_name_decides_which_boxes_show(string scene, bool coins, bool stamina)
    {
        host = new EconomyHost(Noon);
        // Names not registered yet get an empty scene, so nothing but the name can decide which
        // boxes show.
        if (!host.Engine.Scenes.IsRegistered(scene)) host.Engine.Scenes.Register(scene, _ => { });
        host.Engine.Scenes.LoadNow(scene);
        host.Frames(1);
        Assert.Equal((coins, stamina), (host.Hud.coin!.ActiveSelf, host.Hud.stamina!.ActiveSelf));
    }

    /// <summary>
    /// Asking for stamina alone, as in the first row, brings the coin box as well; coins alone are
    /// allowed, and so is neither.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, false)]
    public void An_active_hint_of_the_new_scene_decides_and_the_stamina_box_never_shows_alone(bool showCoins, bool showStamina, bool coinBox, bool staminaBox)
    {
        host = new EconomyHost(Noon);
        host.Engine.Scenes.Register("HintedScene", _ =>
        {
            // Created before the active hint, so a search that took inactive objects could come
            // upon this one first.
            new SceneObject("Inactive Hint", active: false).AddComponent<HudVisibilityHint>();
            new SceneObject("Hint").AddComponent<HudVisibilityHint>(h => { h.showCoins = showCoins; h.showStamina = showStamina; });
        });
        // A hint kept over from an earlier scene is ignored.
        var kept = new SceneObject("Kept Hint");
        SceneObject.KeepAcrossLoads(kept);
        kept.AddComponent<HudVisibilityHint>();
        host.Engine.Scenes.LoadNow("HintedScene");
        host.Frames(1);
        Assert.Equal((coinBox, staminaBox), (host.Hud.coin!.ActiveSelf, host.Hud.stamina!.ActiveSelf));
        // The log names the chosen hint and its own flags, not the resulting boxes: the first row
        // logs "False,True" although both boxes show.
        Assert.Contains($"已找到Hint,{showCoins},{showStamina}", host.Logs.Lines);
    }

    [Fact]
    public void A_tap_on_the_stamina_box_opens_the_stamina_panel()
    {
        host = new EconomyHost(Noon);
        host.Click(host.Hud.stamina!.GetComponent<Button>()!);
        Assert.True(host.Panel.IsOpen);
        host.Frames(1);
        Assert.Equal("获取体力", host.Panel.title!.Text);
    }

    /// <summary>
    /// The coins in flight now, as a list of their own, so it stays as it was when later frames add
    /// or remove children.
    /// </summary>
    private static List<SceneObject> Coins() => CoinFlySystem.Instance!.canvas!.Owner.Transform.Children.Select(t => t.Owner).Where(o => o.Name == "Coin").ToList();

    [Fact]
    public void Coins_fly_one_after_another_from_the_start_point_to_the_coin_box()
    {
        host = new EconomyHost(Noon);
        Canvas.ForceUpdateCanvases();
        var target = host.Hud.CoinBoxScreenPosition;
        Assert.InRange(target.X, 1000, 1280); // the coin box sits at the top right of a 1280 × 720 screen
        Assert.InRange(target.Y, 0, 100);

        CoinFlySystem.PlayInScreen(new Vector2(640, 500), target, 0, 0.8f, 0.05f);
        host.Frames(1);
        Assert.Empty(Coins());

        CoinFlySystem.PlayInScreen(new Vector2(640, 500), target, 25, 0.8f, 0.05f);
        Assert.Contains($"PlayInScreen from {new Vector2(640, 500)} to {target}, count=25", host.Logs.Lines);
        var seen = new HashSet<SceneObject>();
        float lastStart = 0, started = Time.Now;
        // 150 frames are 2.5 s. The last coin starts at 1.2 s and flies for 0.8 s, so the canvas
        // should be empty from about 2 s on.
        for (int frame = 0; frame < 150; frame++)
        {
            foreach (var c in Coins())
                if (seen.Add(c)) lastStart = Time.Now - started;
            host.Frames(1);
        }
        Assert.Equal(25, seen.Count);
        Assert.InRange(lastStart, 1.15f, 1.25f); // the 25th coin starts 24 × 0.05 s after the first
        Assert.Empty(Coins());

        // Paused game: coins stand still.
        CoinFlySystem.PlayInScreen(new Vector2(640, 500), target, 1, 0.5f, 0f);
        host.Frames(2);
        var coin = Coins().Single().GetComponent<RectBox>()!;
        Time.TimeScale = 0;
        var at = coin.AnchoredPosition;
        host.Frames(30);
        Assert.Equal(at, coin.AnchoredPosition);
        Time.TimeScale = 1;
        // The flight lasts 30 frames, of which two ran before the pause; 40 more carry the coin to
        // its end.
        host.Frames(40);
        Assert.Empty(Coins());
    }

    [Fact]
    public void A_coin_flight_of_no_duration_lands_at_once_and_without_a_system_nothing_flies()
    {
        host = new EconomyHost(Noon);
        CoinFlySystem.PlayInScreen(Vector2.Zero, new Vector2(100, 100), 3, 0f, 0f);
        Assert.Empty(Coins());
        // With the system gone, the next call must log the message and return without throwing.
        SceneObject.DestroyImmediate(CoinFlySystem.Instance!.Owner);
        CoinFlySystem.PlayInScreen(Vector2.Zero, new Vector2(100, 100), 3, 0f, 0f);
        Assert.Contains("CoinFlySystem instance not found!", host.Logs.Lines);
    }

    [Fact]
    public void A_curved_coin_flies_at_least_a_quarter_second_on_real_time()
    {
        host = new EconomyHost(Noon);
        var canvas = UiKit.Canvas("Fly", 10);
        var coin = UiKit.Icon("Coin", canvas.Owner, EconomyArt.Coin, 48, Vector2.Zero).Owner.AddComponent<UICoinFly>();
        host.Frames(1);
        int arrived = 0;
        Time.TimeScale = 0; // real time: a pause does not hold it
        // Asks for 0.1 s, but the floor of 0.25 s makes it 15 frames. After 7 frames, about 0.117
        // s, the requested time is over and the coin must still be flying; 9 more make 16, just
        // past the end.
        coin.Play(new Vector2(0, 0), new Vector2(300, 0), 0.1f, Vector2.Zero, () => arrived++);
        var box = coin.GetComponent<RectBox>()!;
        host.Frames(7); // 7 / 60 s: half way
        Assert.True(coin.Playing);
        Assert.Equal(0, box.AnchoredPosition.Y, 3); // no scatter: the straight line
        Assert.InRange(box.AnchoredPosition.X, 100, 200);
        host.Frames(9);
        Assert.False(coin.Playing);
        // The callback ran exactly once, and the coin was switched off, not destroyed, so its
        // object can still be asked.
        Assert.Equal(1, arrived);
        Assert.False(coin.Owner.ActiveSelf);
        Time.TimeScale = 1;
    }
}
