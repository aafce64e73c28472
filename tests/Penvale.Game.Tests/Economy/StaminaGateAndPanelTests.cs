/*
 * Checks the stamina charge made before a level starts and the panel that hands out stamina for
 * adverts. StaminaGuard either takes the cost, marks an EntryTicket and runs the entry callback,
 * or opens the StaminaPanel when stamina is short. The panel counts the adverts watched today and
 * pays a higher tier for each, with FakeAdManager standing for the advert service and deciding how
 * a video ends. Reading a ticket through UseIfPaid also spends it, so the order of those reads
 * matters. A new host starts with 10 stamina and no coins, which the expected numbers build on.
 */
using Analytics;
using Economy;
using Penvale.Engine;
using Penvale.Game.Tests.Analytics;
using Session;

namespace Penvale.Game.Tests.Economy;

public sealed class StaminaGateAndPanelTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0);
    private EconomyHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// A cost of 0 is charged as 1, so 5 becomes 4. With 2 points and a cost of 3 nothing is taken:
    /// the 2 stay and the panel opens.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true, 4)]
    [InlineData(5, 3, true, 2)]
    [InlineData(2, 3, false, 2)]
    [InlineData(0, 1, false, 0)]
    public void The_gate_charges_at_least_one_point_and_marks_the_ticket_or_opens_the_panel(int stamina, int cost, bool passes, int after)
    {
        host = new EconomyHost(Noon);
        host.Stamina.TryConsume(10 - stamina);
        // Spends a ticket that may be left from before, so the read after the entry can only see
        // the one marked here.
        EntryTicket.UseIfPaid();
        int entered = 0;
        StaminaGuard.TryStart(cost, () => entered++);
        Assert.Equal(passes ? 1 : 0, entered);
        Assert.Equal(after, host.Stamina.Current);
        Assert.Equal(passes, EntryTicket.UseIfPaid());
        Assert.Equal(!passes, host.Panel.IsOpen);
        Assert.False(EntryTicket.UseIfPaid()); // one-shot
    }

    [Fact]
    public void Without_a_stamina_manager_every_entry_passes_free_and_without_a_panel_a_short_entry_only_warns()
    {
        host = new EconomyHost(Noon);
        // With no manager there is nothing to charge, so the callback runs but no ticket is
        // marked.
        SceneObject.DestroyImmediate(host.Stamina.Owner);
        int entered = 0;
        StaminaGuard.TryStart(3, () => entered++);
        Assert.Equal(1, entered);
        Assert.False(EntryTicket.UseIfPaid());

        // The restart brings the stamina manager back, so the second half fails for lack of
        // stamina and not for lack of a manager.
        host.Restart();
        host.Stamina.TryConsume(10);
        SceneObject.DestroyImmediate(host.Panel.Owner);
        StaminaGuard.TryStart(1, () => entered++);
        Assert.Equal(1, entered);
        Assert.Contains("[StaminaGuard] 未找到 StaminaPanel 实例，无法显示体力不足面板", host.Logs.Lines);
    }

    [Fact]
    public void A_level_button_gate_remembers_the_level_and_passes_its_index()
    {
        host = new EconomyHost(Noon);
        var gate = new SceneObject("Gate").AddComponent<StaminaGuard>();
        var passed = new List<int>();
        gate.onAllowedWithIndex.AddListener(passed.Add);
        gate.TryStartLevel(7);
        Assert.Equal(new[] { 7 }, passed);
        Assert.Equal(7, host.PrefsOnDisk().GetInt("lastSelectedLevel"));
        Assert.Equal(9, host.Stamina.Current);

        // Takes the 9 points left after level 7, so level 8 is refused and the list of passed
        // levels stays as it was.
        host.Stamina.TryConsume(9);
        gate.TryStartLevel(8);
        Assert.Equal(new[] { 7 }, passed);
        // The test never gave the gate a panel; the gate found the host's own when it had to open
        // one.
        Assert.Same(host.Panel, gate.panel);
        Assert.True(host.Panel.IsOpen);
    }

    private FakeAdManager Ads() => new SceneObject("Ads").AddComponent<FakeAdManager>();

    [Fact]
    public void Four_adverts_a_day_pay_their_tiers_and_a_fifth_only_logs_the_limit()
    {
        host = new EconomyHost(Noon);
        var recorder = new RecordingProvider();
        AnalyticsManager.Instance.RegisterProvider(recorder);
        host.Stamina.TryConsume(2);
        host.Wallet.AddCoins(100);
        var ads = Ads();
        var panel = host.Panel;
        panel.Open();

        // From 8 stamina and 100 coins the tiers add 5, 10 and 20 points with 40, 60 and 88 coins.
        // The fourth sets stamina to 999 instead of adding to 43, and pays no coins.
        var expected = new (int stamina, int coins)[] { (13, 140), (23, 200), (43, 288), (999, 288) };
        foreach (var (stamina, coins) in expected)
        {
            host.Click(panel.buyButton!);
            Assert.Equal(stamina, host.Stamina.Current);
            Assert.Equal(coins, host.Wallet.Coins);
            // The button stays usable even after the fourth advert, so a fifth click still arrives
            // and is turned down by the count, without another video.
            Assert.True(panel.buyButton!.Interactable);
        }
        Assert.Equal(4, ads.Shows);
        host.Click(panel.buyButton!);
        Assert.Equal(4, ads.Shows);
        Assert.Contains("[StaminaPanel] 今日广告观看次数已达上限", host.Logs.Lines);
        Assert.Equal(4, host.PrefsOnDisk().GetInt(StaminaPanel.DAILY_AD_COUNT_KEY));

        var events = recorder.Calls.Where(c => c.Operation == "TrackEvent").ToList();
        Assert.Equal(new[] { 5, 10, 20, 999 }, events.Where(e => e.Name == "stamina_recovered").Select(e => e.Json.GetProperty("stamina_amount").GetInt32()));
        Assert.Equal(new[] { 40, 60, 88 }, events.Where(e => e.Name == "gold_earned").Select(e => e.Json.GetProperty("gold_amount").GetInt32()));
        Assert.All(events.Where(e => e.Name == "gold_earned"), e => Assert.Equal("ad_reward", e.Json.GetProperty("earn_source").GetString()));
    }

    /// <summary>
    /// The expected slider values fit (watched - 1) / 3, held at 0 or above: 2 adverts give 1/3 and
    /// 4 give 1. The text names the next tier, so after 2 adverts it speaks of the third.
    /// </summary>
    [Theory]
    [InlineData(0, "今日第1次 (0/4)\n5体力+40金币", "获取体力", 0f, "(0/4)")]
    [InlineData(2, "今日第3次 (2/4)\n20体力+88金币", "获取体力", 1f / 3f, "(2/4)")]
    [InlineData(4, "今日已完成 (4/4)\n当日无限体力", "无限体力", 1f, "(4/4)")]
    public void The_panel_shows_the_days_count_and_the_next_tier(int watched, string reward, string title, float slider, string button)
    {
        host = new EconomyHost(Noon);
        Ads();
        var panel = host.Panel;
        panel.Open();
        // Calls the handler directly. With Hold off, the fake advert ends within the call, so the
        // count is up to date for the next round.
        for (int i = 0; i < watched; i++) panel.OnPurchaseButtonClick();
        host.Frames(1);
        Assert.Equal(reward, panel.rewardText!.Text);
        Assert.Equal(title, panel.title!.Text);
        Assert.Equal(slider, panel.staminaSlider!.Value, 3);
        Assert.Equal(button, panel.buyButtonText!.Text);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < watched), panel.ToggleNodes.Select(t => t!.IsOn));
    }

    [Fact]
    public void A_failed_advert_grants_nothing_and_the_count_renews_at_the_devices_midnight()
    {
        // One minute before midnight, so a small step of the clock reaches the next day.
        host = new EconomyHost(new DateTime(2026, 5, 1, 23, 59, 0));
        var ads = Ads();
        var panel = host.Panel;
        panel.Open();
        host.Stamina.TryConsume(5);

        ads.NextResult = false;
        panel.OnPurchaseButtonClick();
        Assert.Equal(5, host.Stamina.Current);
        Assert.Equal(0, host.Wallet.Coins);
        // An advert that was not watched to its end does not use up one of the day's four.
        Assert.Equal(0, panel.GetTodayAdCount());
        Assert.True(panel.buyButton!.Interactable);
        Assert.Contains("[StaminaPanel] 用户未完整观看广告", host.Logs.Lines);

        // While a video plays the button waits; its end pays the first tier.
        ads.Hold = true;
        panel.OnPurchaseButtonClick();
        Assert.False(panel.buyButton.Interactable);
        ads.Finish(true);
        Assert.True(panel.buyButton.Interactable);
        Assert.Equal(10, host.Stamina.Current);
        Assert.Equal(1, panel.GetTodayAdCount());

        // Midnight passes while the panel is shown: the next frame shows a fresh day.
        host.Now = new DateTime(2026, 5, 2, 0, 0, 1);
        host.Frames(1);
        Assert.Equal("今日第1次 (0/4)\n5体力+40金币", panel.rewardText!.Text);
    }

    [Fact]
    public void Without_an_advert_service_the_button_only_warns()
    {
        host = new EconomyHost(Noon);
        EconomyHost.RemoveAdService();
        host.Panel.Open();
        host.Click(host.Panel.buyButton!);
        Assert.Contains("[StaminaPanel] AdManager未实例化", host.Logs.Lines);
        Assert.Equal(0, host.Panel.GetTodayAdCount());
        Assert.True(host.Panel.buyButton!.Interactable);
    }
}
