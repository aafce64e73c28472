/*
 * Tests the provider that turns analytics calls into events for the platform's event service,
 * using a service that records what it is sent or throws on demand. The provider is built
 * uninitialised, so a test that expects anything to be sent must call Initialize first. Properties
 * arrive as JSON text and are checked in the form they leave in: flattened for plain events, or
 * split between a record's own fields and a nested properties string. The log is checked as well,
 * since failures must end there and the player id must not appear there in full.
 */
using System.Text.Json;
using Analytics;
using Penvale.Engine;
using Platform;

namespace Penvale.Game.Tests.Analytics;

public sealed class PlatformAnalyticsProviderTests : IDisposable
{
    /// <summary>Writes down what reaches the event service; can be made to fail.</summary>
    private sealed class RecordingService : IPlatformEventService
    {
        public List<(string Kind, string? Name, string Properties)> Sent { get; } = new();
        public bool Throws { get; set; }

        /// <summary>
        /// Throws before recording, so a failed call leaves the list as it was.
        /// </summary>
        private void Add(string kind, string? name, string props)
        {
            if (Throws) throw new IOException("service down");
            Sent.Add((kind, name, props));
        }

        public void SetUserId(string? userId) => Add("user_id", userId, "");
        public void LogEvent(string eventName, string properties) => Add("event", eventName, properties);
        /// <summary>
        /// The purchase arguments are joined into one name so that a single comparison covers all
        /// of them, including the payment channel, which the caller of the provider does not pass.
        /// </summary>
        public void LogPurchase(string orderId, string productName, int amount, string currency, string paymentChannel, string properties) =>
            Add("purchase", $"{orderId}/{productName}/{amount}/{currency}/{paymentChannel}", properties);
        public void UpdateUserProperties(string properties) => Add("user", null, properties);
    }

    private readonly FakeClock clock = new(1_767_100_000);
    private readonly RecordingService service = new();
    private readonly PlatformAnalyticsProvider provider;

    public PlatformAnalyticsProviderTests() => provider = new PlatformAnalyticsProvider(service);

    public void Dispose() => clock.Dispose();

    private static Dictionary<string, JsonElement> Map(string json) => JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;

    /// <summary>
    /// Takes the newest event of that name, so a test may send the same kind repeatedly. If there
    /// is none, Last throws and the test fails.
    /// </summary>
    private Dictionary<string, JsonElement> LastEvent(string name) => Map(service.Sent.Last(s => s.Kind == "event" && s.Name == name).Properties);

    /// <summary>Every provider operation, each with a properties text that is a valid object.</summary>
    private static readonly (string Name, Action<PlatformAnalyticsProvider> Call)[] Operations =
    {
        ("SetUserId", p => p.SetUserId("u")),
        ("TrackEvent", p => p.TrackEvent("e", "{}")),
        ("TrackLogin", p => p.TrackLogin("{}")),
        ("TrackLogout", p => p.TrackLogout("{}")),
        ("TrackLevelStart", p => p.TrackLevelStart(1, 2, "{}")),
        ("TrackLevelComplete", p => p.TrackLevelComplete(1, 2, "{}")),
        ("TrackLevelRestart", p => p.TrackLevelRestart(1, 2, 3, null)),
        ("TrackPurchase", p => p.TrackPurchase("o", "coins", 6, "CNY", "{}")),
        ("TrackAdWatch", p => p.TrackAdWatch("reward_video", "{}")),
        ("TrackCustomLevelCreate", p => p.TrackCustomLevelCreate(null)),
        ("TrackCustomLevelPublish", p => p.TrackCustomLevelPublish("L", 200, null)),
        ("TrackCustomLevelPlay", p => p.TrackCustomLevelPlay("L", null)),
        ("TrackGoldEarned", p => p.TrackGoldEarned(1, "lottery", null)),
        ("TrackGoldSpent", p => p.TrackGoldSpent(1, "props", null)),
        ("TrackStaminaConsumed", p => p.TrackStaminaConsumed(1, "level_start", null)),
        ("TrackStaminaRecovered", p => p.TrackStaminaRecovered(1, "purchase", null)),
        ("UpdateUserProperties", p => p.UpdateUserProperties("{}")),
        ("TrackExposure", p => p.TrackExposure("portal_level", 0, "{}")),
        ("TrackClick", p => p.TrackClick("return_main_menu", "{}")),
    };

    [Fact]
    public void Before_initialise_it_is_unavailable_and_every_operation_does_and_logs_nothing_then_each_sends_once()
    {
        // The capture is closed before Initialize, so only what the operations themselves log
        // while the provider is unavailable is checked.
        using (var log = new Log.Capture())
        {
            Assert.False(provider.IsAvailable);
            foreach (var (_, call) in Operations) call(provider);
            Assert.Empty(service.Sent);
            Assert.Empty(log.Lines);
        }
        provider.Initialize();
        Assert.True(provider.IsAvailable);
        Assert.Equal("PlatformAnalytics", provider.ProviderName);
        foreach (var (name, call) in Operations)
        {
            // Counting around each call shows both faults at once: an operation that sends nothing
            // and one that sends twice.
            int before = service.Sent.Count;
            call(provider);
            Assert.True(service.Sent.Count == before + 1, name + " did not make exactly one service call");
        }
    }

    [Fact]
    public void A_failing_event_service_is_logged_with_the_operations_prefix_and_never_thrown()
    {
        provider.Initialize();
        // The failure is switched on after Initialize, so that the provider is available and each
        // operation really gets as far as the service.
        service.Throws = true;
        using var log = new Log.Capture();
        foreach (var (name, call) in Operations)
        {
            var ex = Record.Exception(() => call(provider));
            Assert.True(ex is null, name + " threw");
        }
        // The three lines stand for three operations with different wording; the one for a plain
        // event also names the event.
        Assert.Contains("[PlatformAnalytics] Failed to track purchase: service down", log.Lines);
        Assert.Contains("[PlatformAnalytics] Failed to update user properties: service down", log.Lines);
        Assert.Contains("[PlatformAnalytics] Failed to track event e: service down", log.Lines);
    }

    [Fact]
    public void Flattening_drops_nulls_turns_nested_values_into_strings_and_sends_malformed_text_unchanged_after_a_warning()
    {
        provider.Initialize();
        // One text covers the cases: a top-level null is dropped, objects and arrays become
        // compact JSON strings, and text, numbers and booleans keep their type. The null inside
        // the list survives, because only top-level entries are filtered. The non-ASCII text must
        // come out unescaped.
        provider.TrackEvent("gold_earned", """{"gone":null,"nested":{"a": 1, "b":[true]},"list":[1, 2,{"c":null}],"text":"墨水","n":3,"f":false}""");
        var sent = service.Sent[^1];
        Assert.Equal("""{"nested":"{\"a\":1,\"b\":[true]}","list":"[1,2,{\"c\":null}]","text":"墨水","n":3,"f":false}""", sent.Properties);

        using var log = new Log.Capture();
        // A truncated object, plain text and an array: none can be read as an object of
        // properties, so each goes out as it came, with one warning apiece.
        foreach (var bad in new[] { "{\"a\":", "not json", "[1,2]" })
        {
            provider.UpdateUserProperties(bad);
            Assert.Equal(bad, service.Sent[^1].Properties);
        }
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[PlatformAnalytics] Property preprocessing failed: ", StringComparison.Ordinal)));

        // Having no properties, whether as a null reference or as the JSON word null, is not
        // treated as malformed and becomes an empty object.
        provider.UpdateUserProperties(null);
        provider.UpdateUserProperties("null");
        Assert.Equal("{}", service.Sent[^2].Properties);
        Assert.Equal("{}", service.Sent[^1].Properties);
    }

    [Fact]
    public void Exposure_records_take_their_own_fields_out_of_the_properties_and_keep_the_rest_as_a_string()
    {
        provider.Initialize();
        // The flag and the two times have fields of their own in the exposure record and move
        // there. Only user_id is left for the properties string.
        provider.TrackExposure("portal_level", 0f, """{"user_id":"u9","is_first_time":true,"time_since_session_start":5,"time_since_first_login":0}""");
        var e = LastEvent("exposure_portal_level");
        Assert.True(e["is_first_time"].GetBoolean());
        Assert.Equal(5, e["time_since_session_start"].GetInt64());
        Assert.Equal("exposure_portal_level", e["event_name"].GetString());
        Assert.Equal("portal_level", e["exposure_type"].GetString());
        Assert.Equal(clock.Now, e["timestamp"].GetInt64());
        Assert.Equal("""{"user_id":"u9"}""", e["properties"].GetString());
        Assert.False(e.ContainsKey("level_mode")); // null record fields are dropped, zeros kept
        Assert.Equal(0, e["level_id"].GetInt32());

        // An empty text gives nothing to take out, so the flag keeps its default of false.
        provider.TrackExposure("bomb_level", 0f, "");
        Assert.False(LastEvent("exposure_bomb_level")["is_first_time"].GetBoolean());
    }

    [Fact]
    public void Level_records_merge_their_keys_and_start_from_their_defaults()
    {
        provider.Initialize();
        // With null properties, the mode and internal id come from the record's defaults, and the
        // nested properties are an empty object rather than missing.
        provider.TrackLevelRestart(3, 4, 2, null);
        var r = LastEvent("level_restart");
        Assert.Equal("normal", r["level_mode"].GetString());
        Assert.Equal("", r["level_internal_id"].GetString());
        Assert.Equal(2, r["attempt_count"].GetInt32());
        Assert.False(r["is_completed"].GetBoolean());
        Assert.False(r["is_failed"].GetBoolean());
        Assert.Equal("{}", r["properties"].GetString());

        // The empty level_internal_id and the level_type that has a field of the same name test
        // which keys are merged: the mode is taken over, the type is not.
        provider.TrackLevelStart(0, 1, """{"level_mode":"tutorial","level_internal_id":"","level_type":"tutorial"}""");
        var s = LastEvent("level_start");
        Assert.Equal(0, s["attempt_count"].GetInt32());
        Assert.Equal("tutorial", s["level_mode"].GetString());
        Assert.False(s.ContainsKey("level_type")); // the record's own field stays unset; the caller's value travels in "properties"
        Assert.Equal("tutorial", Map(s["properties"].GetString()!)["level_type"].GetString());

        using var log = new Log.Capture();
        // The duration and mode are moved into the record, which leaves only bombs_used in the
        // string. Negative level numbers pass through unchanged, and is_completed is true although
        // the caller did not send it.
        provider.TrackLevelComplete(-3, -2, """{"duration_time":12.5,"level_mode":"bomb","bombs_used":2}""");
        var c = LastEvent("level_complete");
        Assert.True(c["is_completed"].GetBoolean());
        Assert.Equal(12.5f, c["duration_time"].GetSingle());
        Assert.Equal("""{"bombs_used":2}""", c["properties"].GetString());
        // The log line gives the level index first and the id in brackets, the reverse of the
        // argument order.
        Assert.Contains("[PlatformAnalytics] Level complete tracked: Level -2 (ID: -3), Duration: 12.5", log.Lines);
    }

    [Fact]
    public void Login_replaces_the_properties_and_clicks_keep_the_callers_level_inside_the_properties_string()
    {
        provider.Initialize();
        // The caller's login_time of 1 must be replaced by the clock's current second, while the
        // user id from the same text is kept.
        provider.TrackLogin("""{"user_id":"u","login_time":1}""");
        var login = LastEvent("user_login");
        var inner = Map(login["properties"].GetString()!);
        Assert.Equal("u", inner["user_id"].GetString());
        Assert.Equal(clock.Now, inner["login_time"].GetInt64());

        // The caller's level stays inside the nested string as 7 and 8. The record's own level
        // fields are not filled from it and go out as 0.
        provider.TrackClick("return_main_menu", """{"click_type":"return_main_menu","level_id":7,"level_index":8}""");
        var click = LastEvent("click_return_main_menu");
        Assert.Equal(0, click["level_id"].GetInt32());
        Assert.Equal(0, click["level_index"].GetInt32());
        Assert.Equal("return_main_menu", click["click_type"].GetString());
        var p = Map(click["properties"].GetString()!);
        Assert.Equal(7, p["level_id"].GetInt32());
        Assert.Equal(8, p["level_index"].GetInt32());
    }

    [Fact]
    public void Gold_and_stamina_send_the_given_text_or_a_pair_built_from_the_arguments_and_purchases_go_to_the_purchase_call()
    {
        provider.Initialize();
        // With no text given, the pair is built from the amount and the category.
        provider.TrackGoldSpent(200, "custom_level_delivery", null);
        Assert.Equal("""{"gold_amount":200,"spend_category":"custom_level_delivery"}""", service.Sent[^1].Properties);
        // A given text takes the place of the built pair, so the amount and source do not appear,
        // and it is flattened like any other properties.
        provider.TrackStaminaRecovered(1, "purchase", """{"x":{"y":1}}""");
        Assert.Equal(("event", "stamina_recovered", """{"x":"{\"y\":1}"}"""), service.Sent[^1]);
        // The only property is null and is dropped, leaving an empty object. The channel, which is
        // not an argument here, goes out as default.
        provider.TrackPurchase("o1", "coins", 6, "CNY", """{"a":null}""");
        Assert.Equal(("purchase", "o1/coins/6/CNY/default", "{}"), service.Sent[^1]);
    }

    [Fact]
    public void The_player_id_reaches_the_service_but_only_a_short_tag_of_it_reaches_the_log()
    {
        // The id is long and distinctive, so finding it or its middle part in a log line cannot be
        // chance.
        const string id = "union-8f3a9c1e77d2";
        provider.Initialize();
        using var log = new Log.Capture();
        provider.SetUserId(id);
        // In a raw string with two dollar signs, single braces are literal JSON and only double
        // braces insert the id.
        provider.TrackEvent("level_fail", $$"""{"user_id":"{{id}}","level_id":1}""");
        provider.TrackClick("return_main_menu", $$"""{"user_id":"{{id}}"}""");
        // The text breaks off on purpose. It takes the path for malformed properties, where it is
        // sent on unchanged, and the warning must not show the id either.
        provider.UpdateUserProperties($$"""{"user_id":"{{id}}","broken":""");
        // From here the service fails, so the last event also covers the error message path.
        service.Throws = true;
        provider.TrackEvent("level_fail", $$"""{"user_id":"{{id}}"}""");

        // Masking applies to the log alone: the service must get the full id, as the user id and
        // inside the properties.
        Assert.Equal(id, service.Sent[0].Name);
        Assert.Contains(service.Sent, s => s.Properties.Contains(id, StringComparison.Ordinal));
        string tag = AnalyticsLogTag.For(id);
        // The tag is a fixed prefix and four hex digits, short enough that different ids can share
        // one. The inequality below holds for this pair and is no general promise.
        Assert.Matches("^id#[0-9a-f]{4}$", tag);
        Assert.Contains("[PlatformAnalytics] User ID set to: " + tag, log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("[PlatformAnalytics] Tracked event: level_fail", StringComparison.Ordinal) && l.Contains(tag, StringComparison.Ordinal));
        // Looks for the middle part too, so a shortened form of the id would also be caught.
        Assert.DoesNotContain(log.Lines, l => l.Contains(id, StringComparison.Ordinal) || l.Contains("8f3a9c1e", StringComparison.Ordinal));
        Assert.NotEqual(AnalyticsLogTag.For(id + "x"), tag);
        // A short id is masked where it stands alone, not inside other words.
        Assert.Equal("[PlatformAnalytics] user \"" + AnalyticsLogTag.For("u") + "\"", AnalyticsLogTag.Mask("[PlatformAnalytics] user \"u\"", "u"));
    }

    /// <summary>
    /// The # in the expected text stands for the tag. Letters, digits, underscore and hyphen next
    /// to the id make it part of a longer word, so u-1, _u and 2u stay, while quotes, commas,
    /// brackets and spaces set it apart. The aa row shows that a match inside a run of the same
    /// letter does not count, and the row with a quote in the id shows that its JSON-escaped form
    /// is masked as well.
    /// </summary>
    [Theory]
    [InlineData("u", "user u \"u\" u-1 _u u2 2u u", "user # \"#\" u-1 _u u2 2u #")]
    [InlineData("ab", "ab,abab,(ab)", "#,abab,(#)")]
    [InlineData("aa", "aaa aa", "aaa #")]
    [InlineData("玩家", "玩家 的玩家 玩家1 [玩家]", "# 的玩家 玩家1 [#]")]
    [InlineData("a\"b", "{\"id\":\"a\\\"b\"} a\"b", "{\"id\":\"#\"} #")]
    [InlineData("x", "", "")]
    public void An_id_is_masked_only_where_it_stands_alone(string id, string text, string masked) =>
        Assert.Equal(masked.Replace("#", AnalyticsLogTag.For(id), StringComparison.Ordinal), AnalyticsLogTag.Mask(text, id));

    [Fact]
    public void A_record_with_a_number_json_cannot_hold_is_sent_as_an_empty_object()
    {
        provider.Initialize();
        using var log = new Log.Capture();
        // NaN comes in as the exposure value and not through the properties text, so it is the
        // writing of the record that fails, not the reading of the input.
        var ex = Record.Exception(() => provider.TrackExposure("custom_level", float.NaN, "{}"));
        Assert.Null(ex);
        // The event keeps its name, so the exposure is still counted even though its whole record
        // is lost.
        Assert.Equal(("event", "exposure_custom_level", "{}"), service.Sent[^1]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[PlatformAnalytics] Event record could not be written", StringComparison.Ordinal));
    }
}
