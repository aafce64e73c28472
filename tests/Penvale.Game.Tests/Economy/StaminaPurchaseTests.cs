/*
 * Checks the ways to buy stamina with coins, at 60 a purchase: the confirm dialog, the HUD's plus
 * button, the stamina panel, the refill button and the not-enough panel. Start sets the balances,
 * a button or PressOk brings up the ConfirmPurchaseDialog, and its OK button makes the purchase.
 * PurchaseConfirmOK can hold a pending route, recorded before the press, which sends the player
 * into a level once enough stamina has been bought. That route is static and stays pending after a
 * purchase that cannot complete it, so the tests check PendingType as well as the balances.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Ui;

namespace Penvale.Game.Tests.Economy;

public sealed class StaminaPurchaseTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0);
    private EconomyHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// A new host has 10 stamina, so a higher start is added on top and a lower one is reached by
    /// consuming: 14 adds 4, 0 consumes 10. Add may go past 10, which the tests above the maximum
    /// rely on.
    /// </summary>
    private void Start(int stamina, int coins)
    {
        host = new EconomyHost(Noon);
        if (stamina > 10) host.Stamina.Add(stamina - 10, "ad_reward"); else host.Stamina.TryConsume(10 - stamina);
        host.Wallet.AddCoins(coins);
    }

    // The router is created on first use and kept; the boot already made it.
    private static SceneLoader PlaceLoader() => SceneLoader.Instance;

    /// <summary>The game's own dialog, as the boot built it.</summary>
    private ConfirmPurchaseDialog PurchaseDialog() => ConfirmPurchaseDialog.Instance!;

    /// <summary>
    /// Shows the dialog without an action if it is not up yet, so the purchase comes from the
    /// PurchaseConfirmOK on the OK button. It can be called again for a second purchase after the
    /// dialog has closed.
    /// </summary>
    private void PressOk(ConfirmPurchaseDialog dialog)
    {
        // A panel opened for the first time lays the dialog out unseen for a frame; the question comes after.
        host!.Frames(2);
        if (!dialog.IsShown) dialog.Show("?", null);
        host!.Frames(1);
        host.Click(dialog.okButton!);
    }

    [Fact]
    public void Short_coins_buy_nothing_and_leave_the_dialog_open()
    {
        // One coin below the price of 60.
        Start(0, 59);
        var dialog = PurchaseDialog();
        PurchaseConfirmOK.GoLevelAfterPurchase(7);
        PressOk(dialog);
        Assert.Equal(59, host!.Wallet.Coins);
        Assert.Equal(0, host.Stamina.Current);
        Assert.True(dialog.IsShown);
        // The refused purchase keeps the route, so a later one can still lead into the level.
        Assert.Equal(PostType.Level, PurchaseConfirmOK.PendingType);
    }

    [Fact]
    public void A_purchase_for_a_pending_level_pays_the_entry_and_goes_into_the_level()
    {
        Start(0, 60);
        var loader = PlaceLoader();
        var dialog = PurchaseDialog();
        host!.Panel.Open();
        var seen = new List<int>();
        // Attached after Start, so the list holds only the changes the purchase and the entry
        // make. The end value alone would be 0, the same as before the purchase.
        host.Stamina.OnStaminaChanged += (c, _) => seen.Add(c);
        PurchaseConfirmOK.GoLevelAfterPurchase(7);
        PressOk(dialog);

        Assert.Equal(0, host.Wallet.Coins);
        Assert.False(dialog.IsShown);
        Assert.False(host.Panel.IsOpen);
        Assert.Equal(new[] { "Level 7" }, loader.loadRequests);
        // The entry opens level 7 and spends the ticket the purchase bought: one point bought, one charged.
        host.Frames(3);
        Assert.Equal(7, LevelManager.Instance!.levelIdx);
        Assert.False(EntryTicket.UseIfPaid());
        Assert.Equal(new[] { 1, 0 }, seen);
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
    }

    [Fact]
    public void A_pending_endless_entry_without_a_scene_name_buys_the_point_and_closes_the_panels()
    {
        Start(0, 120);
        var dialog = PurchaseDialog();
        host!.Panel.Open();
        PurchaseConfirmOK.GoEndlessAfterPurchase("");
        PressOk(dialog);
        Assert.Equal(60, host.Wallet.Coins);
        // With no scene to enter, nothing is charged for an entry: the bought point stays, and the
        // route is dropped all the same.
        Assert.Equal(1, host.Stamina.Current);
        Assert.Contains("[PurchaseConfirmOK] 无尽模式场景名为空", host.Logs.Lines);
        Assert.False(dialog.IsShown);
        Assert.False(host.Panel.IsOpen);
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
    }

    [Fact]
    public void A_pending_dazzle_level_that_costs_two_waits_for_a_second_purchase()
    {
        Start(0, 200);
        var loader = PlaceLoader();
        var dialog = PurchaseDialog();
        // A purchase adds one point, so an entry cost of 2 needs two of them. The first leaves 1
        // point and 140 coins and keeps the route; the second makes 2 points, which the entry
        // takes, and leaves 80 coins.
        dialog.okButton!.GetComponent<PurchaseConfirmOK>()!.enterCost = 2;
        PurchaseConfirmOK.GoDazzleLevel(3, "D04_Swirl");

        PressOk(dialog);
        Assert.Equal(140, host!.Wallet.Coins);
        Assert.Equal(1, host.Stamina.Current);
        Assert.Contains("[PurchaseConfirmOK] 体力不足，无法进入眼花缭乱关卡", host.Logs.Lines);
        Assert.True(host.Panel.IsOpen);
        Assert.Equal(PostType.DazzleLevel, PurchaseConfirmOK.PendingType);
        Assert.Empty(loader.loadRequests);

        // What the purchase left for the play scene, seen as the scene arrives (the router then uses it up).
        bool? ticket = null;
        int mode = 0;
        string prefab = "";
        void Seen(Penvale.Engine.Scene _)
        {
            ticket = EntryTicket.UseIfPaid();
            mode = host!.Store.GetInt("DazzleMode");
            prefab = host.Store.GetString("DazzleLevelPrefab");
        }
        // Attached before the press, because the ticket can be read only once and the scene loads
        // during the frames that follow. It is detached afterwards so that later loads do not
        // reach it.
        host.Engine.Scenes.SceneLoaded += Seen;
        PressOk(dialog);
        host.Frames(2);
        host.Engine.Scenes.SceneLoaded -= Seen;
        Assert.Equal(80, host.Wallet.Coins);
        Assert.Equal(0, host.Stamina.Current);
        Assert.True(ticket);
        Assert.Equal(1, mode);
        Assert.Equal("D04_Swirl", prefab);
        Assert.Equal(new[] { "Dazzle" }, loader.loadRequests);
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
        Assert.False(host.Panel.IsOpen);
    }

    [Fact]
    public void A_pending_next_level_closes_both_panels_and_the_player_presses_next_again()
    {
        Start(0, 60);
        var dialog = PurchaseDialog();
        host!.Panel.Open();
        PurchaseConfirmOK.GoNextAfterPurchase();
        PressOk(dialog);
        // This route makes no entry itself, so the bought point is kept and no ticket is marked.
        Assert.Equal(1, host.Stamina.Current);
        Assert.False(dialog.IsShown);
        Assert.False(host.Panel.IsOpen);
        // The route ended with its purchase.
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
        Assert.False(EntryTicket.UseIfPaid());
    }

    /// <summary>
    /// 10 is exactly the maximum and 14 lies above it. Neither may be sold a point, nor may 14 be
    /// cut down to 10.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(14)]
    public void A_stale_next_level_route_sells_nothing_above_the_maximum(int stamina)
    {
        Start(stamina, 120);
        var dialog = PurchaseDialog();
        host!.Panel.Open();
        PurchaseConfirmOK.GoNextAfterPurchase();
        PressOk(dialog);
        Assert.Equal(stamina, host.Stamina.Current);
        Assert.Equal(120, host.Wallet.Coins);
        Assert.Contains("[PurchaseConfirmOK] 体力已满，无需购买", host.Logs.Lines);
    }

    [Fact]
    public void The_dialog_rises_onto_the_top_overlay_and_goes_back_to_its_place_once()
    {
        host = new EconomyHost(Noon);
        var dialog = ConfirmPurchaseDialog.Instance!;
        var home = dialog.Transform.Parent;
        dialog.Show("一", null);
        // The second Show comes while the dialog already sits on the overlay. It must change the
        // text without taking the overlay for the dialog's home, or Cancel would leave it there.
        dialog.Show("二", null);
        var overlay = Canvas.TopOverlay;
        Assert.Same(overlay.Transform, dialog.Transform.Parent);
        Assert.Equal(32761, overlay.SortingOrder);
        Assert.Equal("二", dialog.messageText!.Text);
        dialog.Cancel();
        Assert.Same(home, dialog.Transform.Parent);
        Assert.False(dialog.IsShown);
        // An action that fails still hides the dialog.
        dialog.Show("三", () => throw new InvalidOperationException("boom"));
        // The exception must not leave OK, or the test would end here before the dialog's state is
        // checked.
        dialog.OK();
        Assert.False(dialog.IsShown);
        Assert.Same(home, dialog.Transform.Parent);
    }

    /// <summary>
    /// The HUD has its own purchase component, apart from the one on the stamina panel, with its
    /// own cap and button.
    /// </summary>
    private StaminaPurchaseWithCoins HudBuyer => GlobalHUD.Instance!.GetComponent<StaminaPurchaseWithCoins>()!;
    private Button HudPlus => HudBuyer.hudPlusButton!;

    /// <summary>
    /// The panel closes when stamina ends at the cap or above it, whether or not a point was sold.
    /// From 3 with a cap of 5 the purchase gives 4 and the panel stays; from 4 it gives 5 and the
    /// panel closes. With 59 coins nothing is sold and the panel stays open.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> HudPurchases => new()
    {
        // stamina, coins, cap, stamina after, coins after, panel closed
        { 9, 100, 10, 10, 40, true },
        { 10, 100, 10, 10, 100, true },
        { 12, 100, 10, 12, 100, true },
        { 5, 59, 10, 5, 59, false },
        { 3, 200, 5, 4, 140, false },
        { 4, 200, 5, 5, 140, true },
        { 5, 200, 5, 5, 200, true },
    };

    [Theory]
    [MemberData(nameof(HudPurchases))]
    public void The_hud_plus_button_buys_one_point_after_confirmation_and_never_above_the_cap(int stamina, int coins, int cap, int staminaAfter, int coinsAfter, bool panelClosed)
    {
        Start(stamina, coins);
        HudBuyer.hardMaxStamina = cap;
        host!.Panel.Open();
        host.Click(HudPlus);
        var dialog = ConfirmPurchaseDialog.Instance!;
        // The question is asked even at the cap or with too few coins; the limits apply only after
        // OK.
        Assert.True(dialog.IsShown);
        Assert.Equal("花费 <color=#B07A12>60 金币</color>\n购买 1 点体力？", dialog.Message);
        host.Click(dialog.okButton!);
        // Here the dialog closes even when the coins are short, unlike the dialog's own purchase
        // for a pending route, which leaves it open.
        Assert.False(dialog.IsShown);
        Assert.Equal(staminaAfter, host.Stamina.Current);
        Assert.Equal(coinsAfter, host.Wallet.Coins);
        Assert.Equal(!panelClosed, host.Panel.IsOpen);
    }

    [Fact]
    public void The_panel_buy_button_asks_first_and_cancel_buys_nothing()
    {
        Start(6, 100);
        host!.Panel.Open();
        var buy = host.Panel.Owner.GetComponent<StaminaPurchaseWithCoins>()!;
        host.Click(buy.buyButtonOnPanel!);
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.True(dialog.IsShown);
        host.Click(dialog.cancelButton!);
        Assert.Equal(6, host.Stamina.Current);
        Assert.Equal(100, host.Wallet.Coins);
        host.Click(buy.buyButtonOnPanel!);
        host.Click(dialog.okButton!);
        Assert.Equal(7, host.Stamina.Current);
        Assert.Equal(40, host.Wallet.Coins);
        // 7 is below the maximum, so the panel stays open for another purchase.
        Assert.True(host.Panel.IsOpen);
    }

    /// <summary>
    /// Both cases record the same route to level 7 and buy one point for 60 coins. Only the
    /// purchase from the open panel goes on into the level.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_entry_follows_a_purchase_from_the_open_panel_and_not_one_from_the_hud_alone(bool fromPanel)
    {
        Start(0, 120);
        var loader = PlaceLoader();
        PurchaseConfirmOK.GoLevelAfterPurchase(7);
        if (fromPanel)
        {
            host!.Panel.Open();
            host.Click(host.Panel.Owner.GetComponent<StaminaPurchaseWithCoins>()!.buyButtonOnPanel!);
        }
        else host!.Click(HudPlus);
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.True(dialog.IsShown);
        host.Click(dialog.okButton!);
        host.Frames(3);

        Assert.False(dialog.IsShown);
        Assert.Equal(60, host.Wallet.Coins);
        if (fromPanel)
        {
            Assert.Equal(new[] { "Level 7" }, loader.loadRequests);
            Assert.Equal(7, LevelManager.Instance!.levelIdx);
            // The bought point was charged for the entry at once.
            Assert.Equal(0, host.Stamina.Current);
            Assert.False(host.Panel.IsOpen);
            Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
        }
        else
        {
            Assert.Empty(loader.loadRequests);
            Assert.Equal(1, host.Stamina.Current);
            // A purchase from the HUD leaves the route waiting and the point unspent.
            Assert.Equal(PostType.Level, PurchaseConfirmOK.PendingType);
        }
    }

    /// <summary>
    /// Puts the button on a canvas of its own. The init action sets the component's fields, so each
    /// test chooses which panel and dialog it knows.
    /// </summary>
    private StaminaRefillBuyButton RefillButton(Action<StaminaRefillBuyButton> init)
    {
        var canvas = UiKit.Canvas("Shop", 950);
        var button = UiKit.PillButton("Refill", canvas.Owner, "补充", new System.Numerics.Vector2(300, 100), default, Palette.CoinGold);
        return button.Owner.AddComponent<StaminaRefillBuyButton>(init);
    }

    [Fact]
    public void The_refill_button_always_charges_60_and_buys_only_up_to_the_maximum()
    {
        Start(8, 100);
        int confirmed = 0;
        // The price of 30 given here is replaced by 60 before the check below. Three points on top
        // of 8 would make 11, so stamina stops at 10, and the purchase is charged once: 100 coins
        // become 40.
        var refill = RefillButton(r => { r.costPerPoint = 30; r.addStamina = 3; r.staminaPanel = StaminaPanel.Instance; r.sceneDialog = ConfirmPurchaseDialog.Instance; });
        refill.onPurchaseConfirmed.AddListener(() => confirmed++);
        host!.Frames(1);
        Assert.Equal(60, refill.costPerPoint);
        host.Panel.Open();
        host.Click(refill.buyButton!);
        Assert.False(host.Panel.IsOpen);
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.Equal("花费 60 金币购买 1 点体力？", dialog.Message);
        host.Click(dialog.okButton!);
        Assert.Equal(10, host.Stamina.Current);
        Assert.Equal(40, host.Wallet.Coins);
        Assert.Equal(1, confirmed);

        // Full: nothing happens, silently.
        host.Click(refill.buyButton!);
        // With full stamina neither click may reach onPurchaseConfirmed, so the counter stays at 1
        // along with the coins.
        host.Click(dialog.okButton!);
        Assert.Equal(40, host.Wallet.Coins);
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void A_dialog_the_refill_button_makes_itself_brings_the_panel_back_on_cancel()
    {
        Start(3, 100);
        // Removes the scene's dialog together with its parent. The refill button below gets no
        // sceneDialog, so it has to build one from dialogPrefab.
        SceneObject.DestroyImmediate(ConfirmPurchaseDialog.Instance!.Owner.Parent!);
        host!.Frames(1);
        var refill = RefillButton(r => { r.staminaPanel = StaminaPanel.Instance; r.dialogPrefab = p => PurchaseDialogUi.Build(p!, false).Owner; });
        host.Frames(1);
        host.Panel.Open();
        host.Click(refill.buyButton!);
        Assert.False(host.Panel.IsOpen);
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.True(dialog.IsShown);
        host.Click(dialog.cancelButton!);
        // The click on the refill button closed the panel, and cancelling undoes that.
        Assert.True(host.Panel.IsOpen);
        Assert.Equal(3, host.Stamina.Current);

        host.Click(refill.buyButton!);
        // The dialog built by the first click is used again, not built a second time.
        Assert.Same(dialog, ConfirmPurchaseDialog.Instance);
        host.Click(dialog.okButton!);
        Assert.Equal(4, host.Stamina.Current);
        Assert.Equal(40, host.Wallet.Coins);
    }

    [Fact]
    public void The_not_enough_panel_shows_stamina_live_and_sells_one_point()
    {
        Start(0, 130);
        var canvas = UiKit.Canvas("Level", 10);
        var panel = StaminaNotEnoughUi.Build(canvas.Owner);
        // The close button is bound by the time this frame has run, as the log line shows; the
        // click on it further down needs that.
        host!.Frames(1);
        Assert.Contains("[StaminaNotEnoughPanel] 已绑定关闭按钮: CloseButton", host.Logs.Lines);
        panel.Show();
        Assert.True(panel.IsShown);
        // While shown, the panel sits on the top overlay, at an order one below the 32761 that the
        // confirm dialog uses. Closing puts it back under its own canvas.
        Assert.Equal(32760, Canvas.TopOverlay.SortingOrder);
        Assert.Equal("剩余: 0", panel.remainStaminaText!.Text);
        host.Click(panel.buyButton!);
        host.Click(ConfirmPurchaseDialog.Instance!.okButton!);
        Assert.Equal(1, host.Stamina.Current);
        Assert.Equal(70, host.Wallet.Coins);
        // The text follows the purchase while the panel stays open, without another Show.
        Assert.Equal("剩余: 1", panel.remainStaminaText.Text);
        host.Click(panel.closeButton!);
        Assert.False(panel.IsShown);
        Assert.Same(canvas.Transform, panel.panelRoot!.Transform.Parent);
        // Hidden, it no longer follows stamina.
        host.Stamina.Add(3);
        // Stamina is now 4, so the old text proves that the panel stopped listening when it
        // closed.
        Assert.Equal("剩余: 1", panel.remainStaminaText.Text);
    }
}
