/*
 * Checks what the sign-in window shows and grants when a player clicks through it. A test boots an
 * EconomyHost on a fixed Monday, seeds progress through SaveManager where it needs some, and only
 * then opens the window, since the seeded values must be there when the slots are drawn. Slots and
 * Buttons squeeze the window's state into short strings, so one assertion covers all seven days or
 * both claim buttons. Claims go through real button clicks, and their payment is read back from
 * the host's wallet and stamina.
 */
using Economy;
using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Economy;

/// <summary>The main menu's sign-in window, headless, driven by the scripted pointer.</summary>
public sealed class SignInWindowTests : IDisposable
{
    private static readonly DateTime Monday = new(2026, 5, 4, 12, 0, 0);
    private EconomyHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Goes through the menu button instead of opening the window directly, so host must be set
    /// first. It also serves to reopen a window that was closed.
    /// </summary>
    private SignInUI OpenWindow()
    {
        var button = SceneObject.FindByName("SignInButton")!.GetComponent<Penvale.Engine.UI.Button>()!;
        host!.Click(button);
        var window = host.SignInWindow;
        Assert.True(window.IsOpen);
        return window;
    }

    /// <summary>Each slot as C (claimed), H (today, open) or L (to come).</summary>
    private static string Slots(SignInUI w) => string.Concat(w.daySlots.Select(s =>
        s.claimedOverlay!.ActiveSelf ? "C" : s.activeHighlight!.ActiveSelf ? "H" : s.lockedOverlay!.ActiveSelf ? "L" : "?"));

    /// <summary>
    /// Gives "free" or "ad" for the one claim on offer, and an empty string once both buttons are
    /// hidden.
    /// </summary>
    private static string Buttons(SignInUI w) => (w.freeSignBtn!.Owner.ActiveSelf ? "free" : "") + (w.adSignBtn!.Owner.ActiveSelf ? "ad" : "");

    /// <summary>
    /// Gathers the non-empty text of every active TextSetter, not of toasts alone, so callers look
    /// for a text with Contains instead of comparing the list.
    /// </summary>
    private static List<string> Toasts() => SceneObject.FindObjectsOfType<TextSetter>().Where(t => t.Owner.ActiveInHierarchy).Select(t => t.Text).Where(t => t.Length > 0).ToList();

    [Fact]
    public void The_window_marks_the_days_and_offers_the_open_claim()
    {
        host = new EconomyHost(Monday);
        // Progress 2 with a last claim on Sunday, the day before the host's Monday, leaves days 1
        // and 2 claimed and day 3 open.
        SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, 2);
        SaveManager.Instance.SaveString(SignInManager.KEY_LAST_DATE, "2026-05-03");
        var ads = new SceneObject("Ads").AddComponent<FakeAdManager>();
        var w = OpenWindow();
        Assert.Equal("CCHLLLL", Slots(w));
        Assert.Equal("free", Buttons(w));
        var day3 = w.daySlots[2];
        Assert.Equal(("第3天", "X10", "体力"), (day3.dayText!.Text, day3.amountText!.Text, day3.nameText!.Text));
        Assert.Same(EconomyArt.Bolt, day3.rewardIcon!.Sprite);
        var day4 = w.daySlots[3];
        Assert.Equal(("X1", "纸飞机车身"), (day4.amountText!.Text, day4.nameText!.Text));
        Assert.Equal(SignInDaySlotUI.SkinColor, day4.nameText.Color);

        host.Click(w.freeSignBtn!);
        // The free claim alone does not mark the day: the slot stays H until the advert claim is
        // used too.
        Assert.Equal("CCHLLLL", Slots(w));
        Assert.Equal("ad", Buttons(w));

        // An advert closed early claims nothing.
        ads.NextResult = false;
        host.Click(w.adSignBtn!);
        Assert.Contains("广告观看未完成", Toasts());
        Assert.Equal("ad", Buttons(w));
        // Stamina starts at 10 and day 3's free claim added 10; the advert closed early added
        // nothing.
        Assert.Equal(20, host.Stamina.Current);

        // A video that plays: the loading overlay until it ends, then the claim and the toast.
        ads.Hold = true;
        host.Click(w.adSignBtn!);
        Assert.True(PopupManager.Instance!.loadingPanel!.ActiveSelf);
        Assert.StartsWith(SignInUI.AdLoadingText, PopupManager.Instance.loadingText!.Text);
        ads.Finish(true);
        host.Frames(1);
        Assert.False(PopupManager.Instance.loadingPanel.ActiveSelf);
        Assert.Equal("CCCLLLL", Slots(w));
        Assert.Equal("", Buttons(w));
        Assert.Equal(30, host.Stamina.Current);
        Assert.Contains("签到成功！", Toasts());
    }

    [Fact]
    public void Without_an_advert_service_the_second_claim_is_granted_directly()
    {
        host = new EconomyHost(Monday);
        EconomyHost.RemoveAdService();
        var w = OpenWindow();
        host.Click(w.freeSignBtn!);
        Assert.Equal(200, host.Wallet.Coins);
        // The day's coins fly from its card to the HUD's coin box.
        var card = w.daySlots[0].GetComponent<Penvale.Engine.UI.RectBox>()!.ScreenRect.Center;
        Assert.Contains($"PlayInScreen from {card} to {host.Hud.CoinBoxScreenPosition}, count=8", host.Logs.Lines);
        host.Click(w.adSignBtn!);
        Assert.Contains("AdManager not found", host.Logs.Lines);
        // Day 1 pays 200 for the free claim and 200 again for the second one.
        Assert.Equal(400, host.Wallet.Coins);
        Assert.Equal("", Buttons(w));
        host.Click(w.closeBtn!);
        Assert.False(w.IsOpen);
    }

    [Fact]
    public void Reopened_on_a_new_day_the_window_shows_that_days_claim_at_once()
    {
        host = new EconomyHost(Monday);
        var w = OpenWindow();
        host.Click(w.freeSignBtn!);
        host.Click(w.adSignBtn!);
        Assert.Equal("CLLLLLL", Slots(w));
        host.Click(w.closeBtn!);
        // The day turns while the window is closed, so the slots must be redrawn on opening.
        host.Wait(TimeSpan.FromDays(1));
        OpenWindow();
        Assert.Equal("CHLLLLL", Slots(w));
        Assert.Equal("free", Buttons(w));
    }

    [Fact]
    public void From_the_second_cycle_on_the_skin_days_show_coins()
    {
        host = new EconomyHost(Monday);
        SaveManager.Instance.SaveInt(SignInManager.KEY_FIRST_CYCLE_DONE, 1);
        var w = OpenWindow();
        // Slot indexes count from zero: 3 is day 4 and 6 is day 7.
        foreach (var (slot, amount) in new[] { (3, "X300"), (6, "X500") })
        {
            var s = w.daySlots[slot];
            Assert.Equal((amount, "金币"), (s.amountText!.Text, s.nameText!.Text));
            Assert.Same(EconomyArt.Coin, s.rewardIcon!.Sprite);
            // Skin names have their own colour, so a day that shows coins must have the plain
            // black one.
            Assert.Equal(Color.Black, s.nameText.Color);
        }
    }
}
