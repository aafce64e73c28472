/*
 * Drives the analytics manager through its public calls and checks what a recording provider
 * receives, which lines are logged and what the state getters return. The fixture's constructor
 * fetches the shared manager and registers the recorder on it, so a test makes its calls and then
 * reads the recorder's list, whose order matters. The expected tallies start from zero and first
 * use is expected to find no user id, so a test depends on starting with an untouched manager.
 * Time moves only where a test advances the fake clock, which makes durations exact numbers.
 */
using System.Text.Json;
using Analytics;
using Penvale.Engine;
using Penvale.Game;

namespace Penvale.Game.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so the engine
    /// and the fake clock are in place by the time the constructor asks for the manager instance.
    /// </summary>
    private readonly GameTestEngine game = new();
    private readonly FakeClock clock = new();
    private readonly RecordingProvider rec = new();
    private readonly AnalyticsManager m;

    /// <summary>
    /// xUnit constructs the class anew for every test case, theory rows included, so each case
    /// begins with its own recorder, already registered. A test that needs a different set of
    /// providers has to unregister this one first.
    /// </summary>
    public AnalyticsManagerTests()
    {
        m = AnalyticsManager.Instance;
        m.RegisterProvider(rec);
    }

    /// <summary>
    /// Teardown runs opposite to construction: the clock source is put back while the engine still
    /// exists, then the engine goes.
    /// </summary>
    public void Dispose()
    {
        clock.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Parses an object into a lookup for checking single values. A null text makes the
    /// deserialiser throw, so a call that should have carried properties but did not fails the test
    /// here.
    /// </summary>
    private static Dictionary<string, JsonElement> Map(string? json) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json!)!;

    /// <summary>
    /// Returns the names in the order they stand in the text, so comparing the result with an array
    /// checks order and completeness as well as presence. An added, missing or moved property fails
    /// such a check.
    /// </summary>
    private static List<string> Keys(string? json) => JsonDocument.Parse(json!).RootElement.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void Instance_is_one_kept_object_named_after_the_manager_and_initialised_on_first_use()
    {
        Assert.True(m.IsInitialized);
        Assert.Same(m, AnalyticsManager.Instance);
        Assert.Equal("AnalyticsManager", m.Owner.Name);
        GameSetup.Register(game.Engine);
        // The manager has to outlive a scene load: its state is kept for the whole run, so the
        // same object must come back afterwards.
        game.Engine.Scenes.LoadNow("MainMenu");
        Assert.Same(m, AnalyticsManager.Instance);

        // A duplicate component must give way to the existing one. Its liveness is read only after
        // a frame has run, and the instance must still be the first manager.
        var second = new SceneObject("Another").AddComponent<AnalyticsManager>();
        game.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(m, AnalyticsManager.Instance);
    }

    // One step of the economy: the call, then the event's amounts and the user properties pushed right after.
    public sealed record Step(string Op, int Amount, string Source, string Event, string SourceKey, string BeforeKey, int Before, int After, int GoldTally, int InkTally);

    /// <summary>
    /// The array is one theory row, so all nine steps run against one manager and the tallies carry
    /// over. Before must equal the last After with the same BeforeKey: gold goes 0, -30, 70, 120,
    /// -80, -180. The stamina tally is what the user properties report as ink_amount, so consuming
    /// 1 from 0 gives stamina_after -1 and an InkTally of -1. The expected numbers are written out
    /// rather than computed, so a new step needs its four numbers worked out by hand.
    /// </summary>
    public static TheoryData<Step[]> Sequences => new()
    {
        new Step[]
        {
            // Spending before any earning goes below zero: the tallies are not balances and are not clamped.
            new("spend", 30, "props", "gold_spent", "spend_category", "gold", 0, -30, -30, 0),
            new("earn", 100, "level_complete", "gold_earned", "earn_source", "gold", -30, 70, 70, 0),
            new("consume", 1, "level_start", "stamina_consumed", "consume_source", "stamina", 0, -1, 70, -1),
            new("recover", 5, "time_recover", "stamina_recovered", "recover_source", "stamina", -1, 4, 70, 4),
            new("earn", 50, "ad_reward", "gold_earned", "earn_source", "gold", 70, 120, 120, 4),
            new("spend", 200, "custom_level_delivery", "gold_spent", "spend_category", "gold", 120, -80, -80, 4),
            new("consume", 1, "level_start", "stamina_consumed", "consume_source", "stamina", 4, 3, -80, 3),
            new("spend", 100, "skins", "gold_spent", "spend_category", "gold", -80, -180, -180, 3),
            new("recover", 2, "ad_reward", "stamina_recovered", "recover_source", "stamina", 3, 5, -180, 5),
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Gold_and_stamina_keep_running_tallies_and_totals_and_push_the_user_properties_after_each_call(Step[] steps)
    {
        foreach (var s in steps)
        {
            // Remembering the count lets the checks below look only at the calls this step caused.
            int before = rec.Calls.Count;
            switch (s.Op)
            {
                // The third argument must not show up in the event. The exact key list and the
                // source value checked below would both catch it.
                case "earn": m.TrackGoldEarned(s.Amount, s.Source, "ignored"); break;
                case "spend": m.TrackGoldSpent(s.Amount, s.Source, "ignored"); break;
                case "consume": m.TrackStaminaConsumed(s.Amount, s.Source, "ignored"); break;
                case "recover": m.TrackStaminaRecovered(s.Amount, s.Source, "ignored"); break;
            }
            var calls = rec.Calls.Skip(before).ToList();
            // Exactly two calls, in this order: the event goes out first, then the user
            // properties, which already hold the new tally.
            Assert.Equal(new[] { "TrackEvent", "UpdateUserProperties" }, calls.Select(c => c.Operation));
            Assert.Equal(s.Event, calls[0].Name);
            var ev = Map(calls[0].Properties);
            // Only the gold and stamina names differ between the four operations. For the first
            // step the expected keys become gold_amount, spend_category, gold_before and
            // gold_after.
            string amountKey = s.BeforeKey == "gold" ? "gold_amount" : "stamina_amount";
            Assert.Equal(new[] { amountKey, s.SourceKey, s.BeforeKey + "_before", s.BeforeKey + "_after" }, Keys(calls[0].Properties));
            Assert.Equal(s.Amount, ev[amountKey].GetInt32());
            Assert.Equal(s.Source, ev[s.SourceKey].GetString());
            Assert.Equal(s.Before, ev[s.BeforeKey + "_before"].GetInt32());
            Assert.Equal(s.After, ev[s.BeforeKey + "_after"].GetInt32());
            var user = Map(calls[1].Properties);
            Assert.Equal(s.GoldTally, user["gold_amount"].GetInt32());
            Assert.Equal(s.InkTally, user["ink_amount"].GetInt32());
        }

        // The totals add up amounts by operation and do not net them. Here 150 is earned and 330
        // spent, and 2 stamina consumed and 7 recovered, while the tallies end at 150 - 330 = -180
        // and 7 - 2 = 5.
        var totals = m.GetAccumulationData();
        int Sum(string op) => steps.Where(s => s.Op == op).Sum(s => s.Amount);
        // Amounts with the same source are merged under one key, so the two level_start steps of 1
        // must appear as a single entry of 2.
        Dictionary<string, int> BySource(string op) => steps.Where(s => s.Op == op).GroupBy(s => s.Source).ToDictionary(g => g.Key, g => g.Sum(s => s.Amount));
        Assert.Equal(Sum("earn"), totals.total_gold_earned);
        Assert.Equal(Sum("spend"), totals.total_gold_spent);
        Assert.Equal(Sum("consume"), totals.total_stamina_consumed);
        Assert.Equal(Sum("recover"), totals.total_stamina_recovered);
        Assert.Equal(BySource("spend"), totals.gold_spent_by_category);
        Assert.Equal(BySource("consume"), totals.stamina_consumed_by_source);
        Assert.Equal(BySource("recover"), totals.stamina_recovered_by_source);
        Assert.Equal(steps[^1].GoldTally, m.GetCurrentUserState().gold_amount);
        Assert.Equal(steps[^1].InkTally, m.GetCurrentUserState().ink_amount);
    }

    [Fact]
    public void Gold_log_lines_carry_the_total_after_the_call()
    {
        // The capture has to be open before the first tracked call, since the lines are looked up
        // in it afterwards.
        using var log = new Log.Capture();
        m.TrackGoldEarned(20, "lottery");
        m.TrackGoldEarned(5, "ad_reward");
        m.TrackStaminaConsumed(1, "level_start");
        // Gold lines report the running sum of earnings, 20 and then 20 + 5 = 25. The stamina line
        // instead reports the tally left after the call, which is 0 - 1 = -1 because nothing was
        // recovered before.
        Assert.Contains("[AnalyticsManager] Gold earned: 20 from lottery, Total earned: 20", log.Lines);
        Assert.Contains("[AnalyticsManager] Gold earned: 5 from ad_reward, Total earned: 25", log.Lines);
        Assert.Contains("[AnalyticsManager] Stamina consumed: 1 for level_start, Remaining: -1", log.Lines);
    }

    /// <summary>Every operation a caller can make, for the checks that must hold whatever is called.</summary>
    private static readonly (string Name, Action<AnalyticsManager> Call)[] Everything =
    {
        ("login", a => a.TrackLogin()),
        ("logout", a => a.TrackLogout()),
        ("level start", a => a.TrackLevelStart(3, 4, "normal", "")),
        ("level complete", a => a.TrackLevelComplete(3, 4, 12.5f, new Dictionary<string, object> { ["bombs_used"] = 2 })),
        ("level fail", a => a.TrackLevelFail(3, 4, 8f, null)),
        ("level restart", a => a.TrackLevelRestart(3, 4, 2)),
        ("restart click", a => a.TrackLevelRestartClick(3, 4, 2, true)),
        ("exposures", a => { a.TrackTutorialToolsExposure(1, true); a.TrackCustomLevelExposure(1, false); a.TrackSkinInterfaceExposure(2); a.TrackPortalLevelExposure(0, true); a.TrackBombLevelExposure(0, true); a.TrackDazzleLevelExposure(0, false); }),
        ("clicks", a => { a.TrackReturnMainMenuClick(3, 4); a.TrackAdRewardClick("ad_reward_hint", -1, -1); a.TrackAdStaminaClick(); a.TrackSettlementRetryClick(1, 2, 30); a.TrackSkinDrawClick(100, 0, "skin"); }),
        ("equip", a => { a.TrackEquipPersonalizationClick(new Dictionary<string, string> { ["body"] = "b1" }); a.TrackEquipDecorationClick(new Dictionary<string, bool> { ["hat"] = true }, null); }),
        ("custom levels", a => { a.TrackCustomLevelCreateStart(); a.TrackCustomLevelPublish("id-1", 200); a.TrackCustomLevelPlay("id-1"); }),
        ("economy", a => { a.TrackGoldEarned(1, "lottery"); a.TrackGoldSpent(1, "props"); a.TrackStaminaConsumed(1, "level_start"); a.TrackStaminaRecovered(1, "purchase"); }),
        ("hints and milestones", a => { a.TrackUseHint(1, 2); a.TrackUseDoubleInk(1, 2); a.TrackLevelMilestone(10, 33f); a.TrackLevelMilestoneWithTotalTime(20); }),
        ("feedback", a => a.TrackFeedbackSubmitted(new[] { "a", "b" }, null, "1.0", 888)),
        ("user state", a => { a.UpdateUserGold(5); a.UpdateUserInk(6); a.UpdateUserCurrentLevel(1, 2, "bomb", "B01"); a.SetUserId("u-1"); a.FlushEvents(); }),
    };

    [Fact]
    public void A_failing_provider_is_logged_and_skipped_and_the_next_provider_still_gets_every_call()
    {
        var broken = new RecordingProvider { Name = "Broken", Throws = true };
        var after = new RecordingProvider { Name = "After" };
        // The recorder is taken out so that the failing provider is registered ahead of the
        // working one. In the other order the test could pass even if a failure stopped the loop
        // over providers.
        m.UnregisterProvider(rec);
        m.RegisterProvider(broken);
        m.RegisterProvider(after);
        // Feedback is sent only once a user id is set, and the list sets its own id only in its
        // last entry. Without this line the feedback entry would not reach the second provider.
        m.SetUserId("u-0");
        using var log = new Log.Capture();
        foreach (var (name, call) in Everything)
        {
            // The count is taken anew for each entry, so an operation that sends nothing cannot
            // hide behind the calls of earlier ones.
            int before = after.Calls.Count;
            var ex = Record.Exception(() => call(m));
            // The entry's name is put in the message because all the operations share one loop,
            // and a bare failure would not tell which of them threw.
            Assert.True(ex is null, name + " threw " + ex?.Message);
            Assert.True(after.Calls.Count > before, name + " did not reach the provider after the broken one");
        }
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Provider Broken failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_providers_or_with_unavailable_ones_nothing_is_sent_but_the_state_still_moves()
    {
        // This provider is registered but reports itself unavailable, which covers the second case
        // in the test's name. It is the only one left, so any record in it means that availability
        // was not checked.
        var off = new RecordingProvider { Available = false };
        m.UnregisterProvider(rec);
        m.RegisterProvider(off);
        foreach (var (name, call) in Everything)
        {
            var ex = Record.Exception(() => call(m));
            Assert.True(ex is null, name + " threw " + ex?.Message);
        }
        Assert.Empty(off.Calls); // not even SetUserId

        // The expected values follow from running the whole list once, so adding or changing an
        // entry there can change the numbers below.
        var s = m.GetCurrentUserState();
        var a = m.GetAccumulationData();
        // The id comes from the last entry of the list, the only place in this test that sets one.
        Assert.Equal("u-1", s.user_id);
        Assert.Equal(1, a.total_levels_completed);
        Assert.Equal(1, a.total_custom_levels_created);
        Assert.Equal(1, a.total_custom_levels_published);
        Assert.Equal(1, a.total_custom_levels_played);
        // One watch comes from the ad reward click and one from the ad stamina click, both in the
        // clicks entry.
        Assert.Equal(2, a.total_ad_watches);
        Assert.Equal(201, a.total_gold_spent); // publish 200 + props 1
        Assert.Equal(new Dictionary<string, bool> { ["hat"] = true }, s.equipped_decorations);
        // The list calls both the level restart and the restart click. Only the click version
        // counts as a click, so the total is 1 and not 2.
        Assert.Equal(1, s.click_count_total["level_restart"]);
        // The level start entry passes an empty internal id, and the later current level update in
        // the user state entry supplies B01.
        Assert.Equal("B01", s.current_level_internal_id);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_logs_once()
    {
        using var log = new Log.Capture();
        // The recorder was already registered by the constructor, before the capture opened, so
        // this repeat must add neither an entry nor a log line. The null on the next line must be
        // ignored without an exception.
        m.RegisterProvider(rec);
        m.RegisterProvider(null);
        var other = new RecordingProvider { Name = "Other" };
        m.RegisterProvider(other);
        m.RegisterProvider(other);
        // Compares the order as well as the content: providers stay in the order of their first
        // registration.
        Assert.Equal(new IAnalyticsProvider[] { rec, other }, m.Providers);
        Assert.Single(log.Lines, l => l == "[AnalyticsManager] Provider Other registered");
        Assert.DoesNotContain(log.Lines, l => l.Contains("Provider Recording registered", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_a_user_id_is_set_no_property_carries_user_id_and_feedback_sends_nothing()
    {
        using var log = new Log.Capture();
        m.TrackLogin();
        m.TrackLevelStart(0, 1, "normal", "");
        m.TrackLevelFail(0, 1, 3f, null);
        m.TrackReturnMainMenuClick(0, 1);
        m.TrackPortalLevelExposure(0, true);
        m.TrackFeedbackSubmitted(new[] { "x" }, "text", "1.0", 888);

        // Guards the check below, which would pass on an empty list without having looked at
        // anything.
        Assert.NotEmpty(rec.Calls);
        // Two kinds of record are left out. Those without properties have no text to parse, and
        // the user properties push does contain the user_id key, with a null value, while no id is
        // set.
        Assert.All(rec.Calls.Where(c => c.Properties is not null && c.Operation != "UpdateUserProperties"),
            c => Assert.DoesNotContain("user_id", Keys(c.Properties)));
        Assert.DoesNotContain(rec.Calls, c => c.Name == "feedback_submitted");
        Assert.Contains("[AnalyticsManager] Cannot track feedback: currentUserId is null or empty", log.Lines);

        m.SetUserId("player-7");
        // The recorder stores the id it was given in the Name of the record.
        Assert.Equal("player-7", rec.Last("SetUserId").Name);
        // With an id set the same call goes through, and null arguments are allowed: both become
        // empty strings in the event, while the log shows them as 0 options and none.
        m.TrackFeedbackSubmitted(null, null, "1.2", 888);
        var fb = rec.Last("TrackEvent");
        Assert.Equal("feedback_submitted", fb.Name);
        // The whole text is compared, which fixes the key order and also shows that empty strings
        // are kept in the event.
        Assert.Equal("""{"user_id":"player-7","feedback_options":"","extra_feedback_content":"","app_version":"1.2","reward_coins":888}""", fb.Properties);
        Assert.Contains("[AnalyticsManager] Feedback submitted: 0 options, additional feedback: none, app version: 1.2, reward coins: 888", log.Lines);
    }

    [Fact]
    public void Extra_properties_replace_earlier_entries_in_place_and_null_values_are_dropped()
    {
        m.SetUserId("u");
        // The start call is what makes the manager remember the mode and internal id. The complete
        // call below is not given the internal id, yet its event carries B02.
        m.TrackLevelStart(2, 3, "bomb", "B02");
        // The three extras cover three cases: level_mode overrides the remembered bomb, bombs_used
        // is new, and nothing has a null value.
        m.TrackLevelComplete(2, 3, 4.5f, new Dictionary<string, object> { ["level_mode"] = "dazzle", ["bombs_used"] = 3, ["nothing"] = null! });
        var c = rec.Last("TrackLevelComplete");
        // The recorder joins level id and level index with a slash to form the name.
        Assert.Equal("2/3", c.Name);
        // The overridden level_mode keeps its place before level_internal_id, the new key goes to
        // the end, and the null one is missing altogether.
        Assert.Equal(new[] { "user_id", "duration_time", "is_completed", "level_mode", "level_internal_id", "bombs_used" }, Keys(c.Properties));
        var p = Map(c.Properties);
        Assert.Equal("dazzle", p["level_mode"].GetString());
        Assert.Equal("B02", p["level_internal_id"].GetString());
        // 4.5 has an exact binary form, so the float that went in equals the double read back and
        // no tolerance is needed.
        Assert.Equal(4.5, p["duration_time"].GetDouble());
        Assert.True(p["is_completed"].GetBoolean());
        Assert.Equal(1, m.GetAccumulationData().total_levels_completed);
    }

    /// <summary>
    /// System.Text.Json refuses to write these three float values by default, so each of them makes
    /// the serialisation of the properties fail.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_json_cannot_hold_sends_an_empty_object_for_that_call_only(float bad)
    {
        using var log = new Log.Capture();
        m.TrackLevelFail(1, 2, bad, null);
        // A second call with an ordinary number follows, to show that the failure does not carry
        // over. It is the last record, and the failed one stands just before it.
        m.TrackLevelMilestone(10, 5f);
        // The event is still sent although its properties are lost, so the level failure itself is
        // not dropped.
        Assert.Equal("{}", rec.Calls[^2].Properties);
        Assert.Contains(log.Lines, l => l.StartsWith("[AnalyticsManager] Failed to serialize properties: ", StringComparison.Ordinal));
        Assert.Equal(10, Map(rec.Calls[^1].Properties)["level_index"].GetInt32());
    }

    /// <summary>
    /// A level of -1 means that none was given, and a null in the last two columns means that the
    /// key must be absent. In the third row, 4 and -1 give a level_id of 4 and no level_index. The
    /// last row shows that an unlisted type changes only the click type.
    /// </summary>
    [Theory]
    [InlineData("ad_reward_hint", -1, -1, "ad_reward_hint", null, null)]
    [InlineData("ad_reward_gold", 4, 5, "ad_reward_gold", 4, 5)]
    [InlineData("ad_reward_ink", 4, -1, "ad_reward_ink", 4, null)]
    [InlineData("bombs", -1, 5, "ad_reward_unknown", null, 5)]
    public void Ad_reward_clicks_map_unknown_types_and_leave_out_missing_levels(string adType, int levelId, int levelIndex, string clickType, int? sentId, int? sentIndex)
    {
        m.TrackAdRewardClick(adType, levelId, levelIndex);
        var c = rec.Last("TrackClick");
        Assert.Equal(clickType, c.Name);
        var p = Map(c.Properties);
        Assert.Equal(clickType, p["click_type"].GetString());
        // The type as passed in stays in the event even where the click type was mapped to
        // ad_reward_unknown, and the watch counts below are keyed by it too.
        Assert.Equal(adType, p["ad_reward_type"].GetString());
        // A missing key is turned into null here, so one assertion covers both the sent and the
        // left-out case.
        Assert.Equal(sentId, p.TryGetValue("level_id", out var id) ? id.GetInt32() : null);
        Assert.Equal(sentIndex, p.TryGetValue("level_index", out var ix) ? ix.GetInt32() : null);
        Assert.Equal(1, m.GetAccumulationData().ad_watches_by_type[adType]);
        Assert.Equal(1, m.GetAccumulationData().total_ad_watches);
    }

    [Fact]
    public void Logins_open_sessions_count_clicks_per_session_and_logout_reports_the_last_level()
    {
        m.SetUserId("u");
        // Exposure before any login: there is no first login time to measure from, so the duration
        // must come out as 0 and not as the whole clock value.
        m.TrackPortalLevelExposure(0, true);
        var before = Map(rec.Last("TrackExposure").Properties);
        Assert.Equal(0, before["time_since_first_login"].GetInt64());
        Assert.True(before["is_first_time"].GetBoolean());

        // The fake clock stands still between calls, so the value read here is the very second the
        // login will record.
        long first = clock.Now;
        m.TrackLogin();
        Assert.Equal(first, Map(rec.Last("TrackLogin").Properties)["login_time"].GetInt64());
        m.TrackReturnMainMenuClick(1, 2);
        m.TrackReturnMainMenuClick(1, 2);
        Assert.Equal(2, Map(rec.Last("TrackClick").Properties)["click_count_session"].GetInt32());

        // The second login starts a new session. Its first click therefore counts 1 in the session
        // but 3 in total, after the two clicks of the earlier session, and the first login time
        // stays as it was.
        clock.Advance(100);
        m.TrackLogin();
        m.TrackReturnMainMenuClick(1, 2);
        var click = Map(rec.Last("TrackClick").Properties);
        Assert.Equal(1, click["click_count_session"].GetInt32());
        Assert.Equal(3, click["click_count_total"].GetInt32());
        Assert.Equal(first, m.GetCurrentUserState().first_login_time);

        // 30 seconds after the second login, the session clock shows 30 and the time since the
        // first login shows 100 + 30 = 130.
        clock.Advance(30);
        m.TrackBombLevelExposure(0, false);
        var exp = Map(rec.Last("TrackExposure").Properties);
        Assert.Equal(30, exp["time_since_session_start"].GetInt64());
        Assert.Equal(130, exp["time_since_first_login"].GetInt64());

        // Starting a level is enough to make it the last played one. It does not have to be
        // completed or failed before the logout reports it.
        m.TrackLevelStart(7, 8, "portal", "P07");
        m.TrackEquipPersonalizationClick(new Dictionary<string, string> { ["body"] = "car2" });
        clock.Advance(20);
        m.TrackLogout();
        var logout = rec.Last("TrackLogout");
        Assert.Equal(new[] { "user_id", "logout_time", "session_duration", "last_played_level_id", "last_played_level_index", "last_played_level_mode",
            "last_played_level_internal_id", "gold_amount", "ink_amount", "equipped_decorations", "equipped_boxes", "equipped_personalization" }, Keys(logout.Properties));
        var p = Map(logout.Properties);
        // The session runs from the second login, so its length is 30 + 20 = 50 seconds and does
        // not include the 100 of the earlier session.
        Assert.Equal(50, p["session_duration"].GetInt64());
        Assert.Equal(7, p["last_played_level_id"].GetInt32());
        Assert.Equal("P07", p["last_played_level_internal_id"].GetString());
        Assert.Equal("car2", p["equipped_personalization"].GetProperty("body").GetString());
        Assert.Equal(50, m.GetCurrentUserState().session_duration);
    }

    [Fact]
    public void Restarts_and_player_made_levels_reach_their_own_provider_operations_without_properties()
    {
        // The click comes first here so that it is record 0. The plain restart and the custom
        // level play must then be records 1 and 2, which the fixed indexes below rely on.
        m.TrackLevelRestartClick(5, 6, 3, false);
        m.TrackLevelRestart(5, 6, 3);
        m.TrackCustomLevelPlay("abc");
        var ops = rec.Calls.Select(c => (c.Operation, c.Name, c.Properties)).ToList();
        // The recorder joins id, index and attempt into the name. The cast gives the null a type,
        // without which the tuple could not be compared.
        Assert.Equal(("TrackLevelRestart", "5/6/3", (string?)null), ops[1]);
        Assert.Equal(("TrackCustomLevelPlay", "abc", (string?)null), ops[2]);
        var click = Map(rec.Calls[0].Properties);
        Assert.Equal("level_restart", rec.Calls[0].Name);
        // The last argument of the click call selects the reason, and false gives score.
        Assert.Equal("score", click["restart_reason"].GetString());
        Assert.Equal(3, click["attempt_count"].GetInt32());
    }

    [Fact]
    public void User_properties_carry_the_whole_user_state_and_current_level_keeps_texts_given_empty()
    {
        m.UpdateUserCurrentLevel(4, 5, "bomb", "B04");
        // The numbers are overwritten with 6 and 7, but an empty or null text means no change, so
        // the mode and internal id from the first call must remain.
        m.UpdateUserCurrentLevel(6, 7, "", null);
        var json = rec.Last("UpdateUserProperties").Properties;
        // The user properties hold the full state on each push, so a new field in that state has
        // to be added here in its place.
        Assert.Equal(new[] { "user_id", "gold_amount", "ink_amount", "equipped_decorations", "equipped_boxes", "equipped_personalization",
            "current_level_id", "current_level_internal_id", "current_level_index", "current_level_mode", "last_played_level_id",
            "last_played_level_internal_id", "last_played_level_index", "last_played_level_mode", "login_time", "logout_time",
            "session_duration", "first_login_time", "custom_level_create_count", "click_count_session", "click_count_total" }, Keys(json));
        var p = Map(json);
        Assert.Equal(6, p["current_level_id"].GetInt32());
        Assert.Equal("bomb", p["current_level_mode"].GetString());
        Assert.Equal("B04", p["current_level_internal_id"].GetString());
        // A null is written out here as a JSON null, unlike null extras on a level event, which
        // are dropped.
        Assert.Equal(JsonValueKind.Null, p["user_id"].ValueKind);
    }
}
