/*
 * Builds the sign-in window's object tree in code and returns the SignInUI that runs it. Build
 * lays out the window, has DaySlot make a card for each day, then hands cards and buttons to
 * SignInUI on the canvas root. Rewards, day states and the choice of button are left to
 * SignInUI.Refresh, so card texts start empty.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Economy;

/// <summary>
/// The sign-in window's look: seven day cards in a row (claimed days ticked, today's day framed in gold, days
/// to come locked) and under them the button of today's open claim, or OK once both are taken.
/// </summary>
public static class SignInWindowUi
{
    /// <summary>The window on its own canvas; <paramref name="windowName"/> names the paper window (the part a screen may animate).</summary>
    public static SignInUI Build(string windowName = "Window")
    {
        var canvas = UiKit.Canvas("SignInWindow", SortingOrders.SignInWindow);
        var root = canvas.Owner;
        var size = new Vector2(1560, 700);
        var window = UiKit.Window(root, size, default, windowName).Owner;
        UiKit.EconomyText("Title", window, "每日签到", UiKit.Title, new Vector2(600, 80), new Vector2(0, 280));
        UiKit.EconomyText("Hint", window, "每天可领取两次：免费一次，看广告再领一次", UiKit.Small, new Vector2(1000, 40), new Vector2(0, 222), new Color(0.4f, 0.37f, 0.33f));
        var close = UiKit.WindowCloseButton(window, size);

        var slots = new List<SignInDaySlotUI>();
        // List order is the day order: SignInUI.Refresh fills entry i with day i + 1.
        for (int i = 0; i < SignInManager.CycleDays; i++)
            slots.Add(DaySlot(window, i));

        // The three claim buttons share one spot, and SignInUI.Refresh shows one of them at a
        // time. Only the free one starts active, so they don't overlap before the first refresh.
        var free = UiKit.PillButton("FreeSignButton", window, "领取", new Vector2(380, 104), new Vector2(0, -265), Palette.LightGreen, UiKit.Large);
        var ad = UiKit.PillButton("AdSignButton", window, "看广告再领一次", new Vector2(420, 104), new Vector2(0, -265), Palette.CoinGold, UiKit.Large);
        ad.Owner.SetActive(false);
        var done = UiKit.PillButton("DoneButton", window, "确定", new Vector2(300, 104), new Vector2(0, -265), Palette.CreamShade, UiKit.Large);
        // This listener is added beside the one that closes the window, which SignInUI.OnStart
        // attaches.
        done.OnClick.AddListener(UiKit.Click);
        done.Owner.SetActive(false);

        // The component sits on the canvas root because its Open and Close switch its own owner,
        // and the whole window must go with it. The close button gets its listener in
        // SignInUI.OnStart, so none is added here.
        var ui = root.AddComponent<SignInUI>(s =>
        {
            s.daySlots = slots;
            s.freeSignBtn = free;
            s.adSignBtn = ad;
            s.doneBtn = done;
            s.closeBtn = close;
        });
        return ui;
    }

    private static SignInDaySlotUI DaySlot(SceneObject window, int index)
    {
        var cardSize = new Vector2(190, 300);
        // Cards 190 wide at steps of 210 leave gaps of 20. Day 1 sits at -630, day 4 at 0 and day
        // 7 at 630, so the row is centred only for seven days; an eighth at 840 would pass the
        // window's half width of 780.
        var position = new Vector2(-630 + index * 210, 20);
        var slot = UiBuild.Box("Day" + (index + 1), window, cardSize, position).Owner;
        // Made before the card and 22 larger each way, so it lies behind and shows as a gold rim
        // 11 wide on each side.
        var highlight = UiKit.Sliced("ActiveHighlight", slot, EconomyArt.Pill, cardSize + new Vector2(22, 22), Vector2.Zero, Palette.CoinGold);
        UiKit.Sliced("Card", slot, EconomyArt.Pill, cardSize, Vector2.Zero, Palette.CreamPaper).RaycastTarget = false;
        highlight.RaycastTarget = false;
        var day = UiKit.EconomyText("DayText", slot, "", UiKit.Body, new Vector2(170, 44), new Vector2(0, 112));
        var icon = UiKit.Icon("RewardIcon", slot, EconomyArt.Coin, 96, new Vector2(0, 26));
        var amount = UiKit.EconomyText("AmountText", slot, "", UiKit.Body, new Vector2(170, 40), new Vector2(0, -54));
        var name = UiKit.EconomyText("NameText", slot, "", UiKit.Small, new Vector2(180, 40), new Vector2(0, -100));

        // Nearly opaque, it hides the reward beneath; the tick and label are its children, so one
        // SetActive switches all of them.
        var claimed = UiKit.Sliced("ClaimedOverlay", slot, EconomyArt.Pill, cardSize, Vector2.Zero, new Color(0.93f, 0.91f, 0.85f, 0.94f));
        claimed.RaycastTarget = false;
        var tick = UiKit.Icon("Tick", claimed.Owner, EconomyArt.Tick, 110, new Vector2(0, 26));
        tick.Color = Palette.LightGreen;
        UiKit.EconomyText("Label", claimed.Owner, "已领取", UiKit.Body, new Vector2(170, 40), new Vector2(0, -66), new Color(0.3f, 0.55f, 0.33f));
        // A bare box without a shade: a locked day still shows its reward, with only a small lock
        // in the upper right corner.
        var locked = UiBuild.Box("LockedOverlay", slot, cardSize).Owner;
        UiKit.Icon("Lock", locked, EconomyArt.Lock, 44, new Vector2(64, 118));

        return slot.AddComponent<SignInDaySlotUI>(s =>
        {
            s.dayText = day;
            s.rewardIcon = icon;
            s.amountText = amount;
            s.nameText = name;
            s.claimedOverlay = claimed.Owner;
            s.activeHighlight = highlight.Owner;
            s.lockedOverlay = locked;
            s.goldIcon = EconomyArt.Coin;
            s.staminaIcon = EconomyArt.Bolt;
        });
    }
}
