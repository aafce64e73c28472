/*
 * Turns tracking calls into flat JSON texts and passes them to an IPlatformEventService. Apart
 * from Initialize, the public methods run their work inside Guard, which drops calls made before
 * initialisation and logs exceptions. Record events are filled by Replace or Merge, serialised by
 * SendRecord and sent through TrackEvent; gold and stamina events go to TrackEvent directly, while
 * purchases and user properties have their own service calls. PreprocessProperties does the
 * flattening on all of these routes. SetUserId stores the id that Masked later hides in log lines.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Analytics;
using Penvale.Engine;

namespace Platform;

/// <summary>
/// Sends analytics to the platform's event service. Level, click, exposure, custom-level, login and
/// logout events are wrapped in their event records first; every property object is flattened (nested
/// objects and arrays become JSON strings, nulls are dropped) before it leaves. Nothing happens before
/// <see cref="Initialize"/>, and every failure is caught and logged here, so tracking never fails a caller.
/// The player id reaches the service as it is but only ever a short tag of it reaches the log.
/// </summary>
public sealed class PlatformAnalyticsProvider : IAnalyticsProvider
{
    private const string P = "[PlatformAnalytics] ";
    /// <summary>
    /// Callers of TrackPurchase give no payment channel, so each purchase is sent with this one.
    /// </summary>
    private const string PaymentChannel = "default";

    private readonly IPlatformEventService service;
    /// <summary>
    /// Set by Initialize and read by Guard; until it is true, tracking calls are dropped, not
    /// queued.
    /// </summary>
    private bool isInitialized;
    private string? currentUserId;

    /// <summary>
    /// A null service fails here at once; found later, it would only show up as an error line from
    /// Guard for each event.
    /// </summary>
    public PlatformAnalyticsProvider(IPlatformEventService service)
    {
        this.service = service ?? throw new ArgumentNullException(nameof(service));
    }

    public string ProviderName => "PlatformAnalytics";

    /// <summary>
    /// Tells only that Initialize has run, not that the service accepts events.
    /// </summary>
    public bool IsAvailable => isInitialized;

    /// <summary>The event service this provider sends to.</summary>
    public IPlatformEventService Service => service;

    /// <summary>
    /// Only raises the flag and logs, without touching the service, so a second call changes
    /// nothing. If the logging throws, the flag is taken back and the provider stays off.
    /// </summary>
    public void Initialize()
    {
        try
        {
            isInitialized = true;
            Log.Info(P + "Initialized successfully");
        }
        catch (Exception ex)
        {
            Log.Error(P + "Initialization failed: " + ex.Message);
            isInitialized = false;
        }
    }

    public void SetUserId(string userId) => Guard(P + "Failed to set user ID: ", () =>
    {
        // Stored before the service is called, so that if the call throws, Guard already masks the
        // new id in the error line.
        currentUserId = userId;
        service.SetUserId(userId);
        Log.Info(P + "User ID set to: " + AnalyticsLogTag.For(userId));
    });

    /// <summary>
    /// Runs under its own Guard even when another tracking method calls it: a send that throws is
    /// logged here and does not reach the caller's Guard.
    /// </summary>
    public void TrackEvent(string eventName, string? properties) => Guard(P + "Failed to track event " + eventName + ": ", () =>
    {
        string flat = PreprocessProperties(properties);
        service.LogEvent(eventName, flat);
        Log.Info(Masked(P + "Tracked event: " + eventName + ", properties: " + flat));
    });

    // ---- record events ------------------------------------------------------------------------

    public void TrackLogin(string? properties) => Guard(P + "Failed to track login: ", () =>
    {
        var record = new AnalyticsEventData(AnalyticsEvents.USER_LOGIN);
        Replace(record, properties);
        // Must come after Replace, which swaps the whole properties map and would discard a time
        // added earlier.
        record.AddProperty(AnalyticsProperties.LOGIN_TIME, AnalyticsClock.Now());
        SendRecord(record, AnalyticsEvents.USER_LOGIN);
        Log.Info(P + "Custom login event tracked");
    });

    public void TrackLogout(string? properties) => Guard(P + "Failed to track logout: ", () =>
    {
        var record = new AnalyticsEventData(AnalyticsEvents.USER_LOGOUT);
        Replace(record, properties);
        // Added after Replace for the same reason as the login time.
        record.AddProperty(AnalyticsProperties.LOGOUT_TIME, AnalyticsClock.Now());
        SendRecord(record, AnalyticsEvents.USER_LOGOUT);
        Log.Info(P + "Logout event tracked");
    });

    public void TrackLevelStart(int levelId, int levelIndex, string? properties) => Guard(P + "Failed to track level start: ", () =>
    {
        var record = NewLevelRecord(AnalyticsEvents.LEVEL_START, levelId, levelIndex, properties);
        SendRecord(record, AnalyticsEvents.LEVEL_START);
        Log.Info(F("Level start tracked: Level {0} (ID: {1})", levelIndex, levelId));
    });

    public void TrackLevelComplete(int levelId, int levelIndex, string? properties) => Guard(P + "Failed to track level complete: ", () =>
    {
        var record = NewLevelRecord(AnalyticsEvents.LEVEL_COMPLETE, levelId, levelIndex, properties);
        record.is_completed = true;
        SendRecord(record, AnalyticsEvents.LEVEL_COMPLETE);
        // The duration is the one NewLevelRecord took out of the properties; without such an entry
        // it is whatever the new record started with.
        Log.Info(F("Level complete tracked: Level {0} (ID: {1}), Duration: {2}", levelIndex, levelId, record.duration_time));
    });

    public void TrackLevelRestart(int levelId, int levelIndex, int attemptCount, string? properties) => Guard(P + "Failed to track level restart: ", () =>
    {
        var record = NewLevelRecord(AnalyticsEvents.LEVEL_RESTART, levelId, levelIndex, properties);
        record.attempt_count = attemptCount;
        SendRecord(record, AnalyticsEvents.LEVEL_RESTART);
        Log.Info(F("Level restart tracked: Level {0} (ID: {1}), Attempt: {2}", levelIndex, levelId, attemptCount));
    });

    public void TrackAdWatch(string adType, string? properties) => Guard(P + "Failed to track ad watch: ", () =>
    {
        // Ad watches borrow the purchase record, with the ad type as its second argument, but go
        // out as an ordinary event through LogEvent, not through LogPurchase.
        var record = new PurchaseEventData(AnalyticsEvents.AD_REWARD, adType);
        Merge(record, properties, null);
        SendRecord(record, AnalyticsEvents.AD_REWARD);
        Log.Info(P + "Ad watch tracked: " + adType);
    });

    public void TrackCustomLevelCreate(string? properties) => Guard(P + "Failed to track custom level creation: ", () =>
    {
        var record = new AnalyticsEventData(AnalyticsEvents.CUSTOM_LEVEL_START_CREATE);
        Replace(record, properties);
        SendRecord(record, AnalyticsEvents.CUSTOM_LEVEL_START_CREATE);
        Log.Info(P + "Custom level creation start tracked");
    });

    public void TrackCustomLevelPublish(string levelId, int goldAmount, string? properties) => Guard(P + "Failed to track custom level publish: ", () =>
    {
        // The gold amount and published flag come from here, not from the properties: Merge gets
        // no takeOut, so it puts every given entry in the map.
        var record = new CustomLevelEventData(AnalyticsEvents.CUSTOM_LEVEL_PUBLISH, levelId) { gold_amount = goldAmount, is_published = true };
        Merge(record, properties, null);
        SendRecord(record, AnalyticsEvents.CUSTOM_LEVEL_PUBLISH);
        Log.Info(F("Custom level publish tracked: {0}, Gold: {1}", levelId, goldAmount));
    });

    public void TrackCustomLevelPlay(string levelId, string? properties) => Guard(P + "Failed to track custom level play: ", () =>
    {
        var record = new CustomLevelEventData(AnalyticsEvents.CUSTOM_LEVEL_PLAY, levelId);
        Merge(record, properties, null);
        SendRecord(record, AnalyticsEvents.CUSTOM_LEVEL_PLAY);
        Log.Info(P + "Custom level play tracked: " + levelId);
    });

    public void TrackExposure(string exposureType, float duration, string? properties) => Guard(P + "Failed to track exposure: ", () =>
    {
        // Each exposure type has its own event name: "shop" is sent as "exposure_shop". The record
        // and the send use the same name.
        string name = "exposure_" + exposureType;
        var record = new ExposureEventData(name, exposureType, duration, false);
        // Returning true tells Merge that the entry is now a field and must not go into the map as
        // well. The As... helpers accept numbers and flags sent as text and fall back to zero or
        // false, so an odd value does not cost the event.
        Merge(record, properties, (key, value) =>
        {
            switch (key)
            {
                case AnalyticsProperties.IS_FIRST_TIME: record.is_first_time = AsBool(value); return true;
                case AnalyticsProperties.TIME_SINCE_SESSION_START: record.time_since_session_start = AsLong(value); return true;
                case AnalyticsProperties.TIME_SINCE_FIRST_LOGIN: record.time_since_first_login = AsLong(value); return true;
                default: return false;
            }
        });
        SendRecord(record, name);
        Log.Info(F("Exposure tracked: {0}, Duration: {1}s, IsFirstTime: {2}", exposureType, duration, record.is_first_time));
    });

    public void TrackClick(string clickType, string? properties) => Guard(P + "Failed to track click: ", () =>
    {
        // The name is built as for exposures: "play" is sent as "click_play".
        string name = "click_" + clickType;
        var record = new ClickEventData(name, clickType);
        Merge(record, properties, null);
        SendRecord(record, name);
        Log.Info(Masked(P + "Click tracked: " + clickType));
    });

    // ---- plain events -------------------------------------------------------------------------

    public void TrackGoldEarned(int amount, string source, string? properties) => Guard(P + "Failed to track gold earned: ", () =>
    {
        // The amount and source are put into the event only when the caller gives no properties;
        // see OrPair. The log line names them either way.
        TrackEvent(AnalyticsEvents.GOLD_EARNED, OrPair(properties, AnalyticsProperties.GOLD_AMOUNT, amount, AnalyticsProperties.EARN_SOURCE, source));
        Log.Info(F("Gold earned tracked: {0} from {1}", amount, source));
    });

    public void TrackGoldSpent(int amount, string category, string? properties) => Guard(P + "Failed to track gold spent: ", () =>
    {
        TrackEvent(AnalyticsEvents.GOLD_SPENT, OrPair(properties, AnalyticsProperties.GOLD_AMOUNT, amount, AnalyticsProperties.SPEND_CATEGORY, category));
        Log.Info(F("Gold spent tracked: {0} on {1}", amount, category));
    });

    public void TrackStaminaConsumed(int amount, string source, string? properties) => Guard(P + "Failed to track stamina consumed: ", () =>
    {
        TrackEvent(AnalyticsEvents.STAMINA_CONSUMED, OrPair(properties, AnalyticsProperties.STAMINA_AMOUNT, amount, AnalyticsProperties.CONSUME_SOURCE, source));
        Log.Info(F("Stamina consumed tracked: {0} for {1}", amount, source));
    });

    public void TrackStaminaRecovered(int amount, string source, string? properties) => Guard(P + "Failed to track stamina recovered: ", () =>
    {
        TrackEvent(AnalyticsEvents.STAMINA_RECOVERED, OrPair(properties, AnalyticsProperties.STAMINA_AMOUNT, amount, AnalyticsProperties.RECOVER_SOURCE, source));
        Log.Info(F("Stamina recovered tracked: {0} from {1}", amount, source));
    });

    public void TrackPurchase(string orderId, string productName, int amount, string currency, string? properties) => Guard(P + "Failed to track purchase: ", () =>
    {
        // Bypasses TrackEvent because the service takes the purchase fields as arguments; only the
        // extra properties need flattening.
        service.LogPurchase(orderId, productName, amount, currency, PaymentChannel, PreprocessProperties(properties));
        Log.Info(F("Purchase tracked: {0}, Amount: {1} {2}", productName, amount, currency));
    });

    public void UpdateUserProperties(string? properties) => Guard(P + "Failed to update user properties: ", () =>
    {
        // Null or empty properties still reach the service, as "{}".
        service.UpdateUserProperties(PreprocessProperties(properties));
        Log.Info(P + "User properties updated");
    });

    // ---- records ------------------------------------------------------------------------------

    private LevelEventData NewLevelRecord(string eventName, int levelId, int levelIndex, string? properties)
    {
        // The level type is fixed to normal for start, complete and restart alike. Entries for
        // duration, mode and internal id leave the properties and become typed fields; the rest
        // stays in the map. A duration sent as the text "12.5" becomes 12.5, and one sent as an
        // object becomes 0.
        var record = new LevelEventData(eventName, levelId, levelIndex, AnalyticsValues.LEVEL_TYPE_NORMAL, "");
        Merge(record, properties, (key, value) =>
        {
            switch (key)
            {
                case AnalyticsProperties.DURATION: record.duration_time = AsFloat(value); return true;
                case AnalyticsProperties.LEVEL_MODE: record.level_mode = AsText(value); return true;
                case AnalyticsProperties.LEVEL_INTERNAL_ID: record.level_internal_id = AsText(value); return true;
                default: return false;
            }
        });
        return record;
    }

    /// <summary>The given properties become the record's properties map.</summary>
    private static void Replace(AnalyticsEventData record, string? properties)
    {
        // Without properties the record keeps the map it was created with.
        if (string.IsNullOrEmpty(properties)) return;
        // Throwing ends the tracking call in Guard, so an event whose properties are not an object
        // is logged as failed and not sent. That is stricter than TrackEvent, which passes such
        // text on.
        var parsed = AnalyticsJson.ParseObject(properties) ?? throw new JsonException("the properties are not a JSON object");
        var map = new Dictionary<string, object?>();
        // Assigning by key lets a repeated key overwrite the earlier value, where Add would throw.
        foreach (var (k, v) in parsed) map[k] = v;
        record.properties = map;
    }

    /// <summary>Keys the record claims become its fields; every other entry goes into its properties map.</summary>
    private static void Merge(AnalyticsEventData record, string? properties, Func<string, JsonElement, bool>? takeOut)
    {
        if (string.IsNullOrEmpty(properties)) return;
        var parsed = AnalyticsJson.ParseObject(properties) ?? throw new JsonException("the properties are not a JSON object");
        foreach (var (k, v) in parsed)
        {
            // takeOut sees each entry first, and a true result keeps it out of the map, so the
            // value is not sent twice.
            if (takeOut is not null && takeOut(k, v)) continue;
            record.AddProperty(k, v);
        }
    }

    /// <summary>The record as one flat object through <see cref="TrackEvent"/>; a record that cannot be written goes as "{}".</summary>
    private void SendRecord(AnalyticsEventData record, string eventName)
    {
        // An event without its details still counts, so the listed serialisation errors cost only
        // the properties. Any other exception goes on to the caller's Guard and the event is not
        // sent.
        string json;
        try { json = record.ToJson(); }
        catch (Exception ex) when (ex is ArgumentException or JsonException or NotSupportedException)
        {
            Log.Warning(P + "Event record could not be written, sent without properties: " + ex.Message);
            json = "{}";
        }
        TrackEvent(eventName, json);
    }

    // ---- flattening ---------------------------------------------------------------------------

    /// <summary>
    /// One level of JSON per event: nested objects and arrays become their compact JSON text, null
    /// members are dropped. Text that is not a JSON object is sent as it came, after a warning.
    /// </summary>
    internal string PreprocessProperties(string? properties)
    {
        // Example: {"a":1,"b":null,"c":{"d":[2]}} keeps a as it is, loses b, and turns c into a
        // string holding {"d":[2]}. Missing text gives an empty object, as does the JSON value
        // null below.
        if (string.IsNullOrEmpty(properties)) return "{}";
        try
        {
            using var doc = JsonDocument.Parse(properties);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return "{}";
            // Caught by this method's own catch, so an array such as [1] leaves unchanged after a
            // warning.
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("expected a JSON object, got " + root.ValueKind);
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = AnalyticsJson.Encoder }))
            {
                w.WriteStartObject();
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Value.ValueKind)
                    {
                        case JsonValueKind.Null:
                            break;
                        case JsonValueKind.Object:
                        case JsonValueKind.Array:
                            // Written as a string, not as JSON, which is what keeps the result one
                            // level deep however far the value nests.
                            w.WriteString(p.Name, Compact(p.Value));
                            break;
                        default:
                            p.WriteTo(w);
                            break;
                    }
                }
                w.WriteEndObject();
            }
            // Read only after the writer's block has ended: disposing the writer flushes its last
            // bytes into the buffer, and reading earlier would cut the JSON short.
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        catch (Exception ex)
        {
            Log.Warning(Masked(P + "Property preprocessing failed: " + ex.Message));
            // The event is kept with its text unflattened. AnalyticsEventLog copes with that by
            // storing text that is not JSON as a string.
            return properties;
        }
    }

    /// <summary>
    /// Writes the element anew instead of taking its raw text, which would keep the sender's spaces
    /// and line breaks.
    /// </summary>
    private static string Compact(JsonElement e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = AnalyticsJson.Encoder })) e.WriteTo(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Given properties win whole, and neither pair is merged into them. Otherwise the pairs form
    /// the object, the second only when it has a value: an amount of 50 with a null source gives a
    /// single entry.
    /// </summary>
    private static string OrPair(string? properties, string k1, int v1, string k2, string? v2)
    {
        if (!string.IsNullOrEmpty(properties)) return properties;
        var map = new List<KeyValuePair<string, object?>> { new(k1, v1) };
        if (v2 is not null) map.Add(new(k2, v2));
        return AnalyticsJson.WriteMap(map);
    }

    // ---- values -------------------------------------------------------------------------------

    private static float AsFloat(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetSingle(),
        JsonValueKind.String when float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
        _ => 0f,
    };

    /// <summary>
    /// A number that is not a whole 64-bit value goes through double and loses its fraction, so
    /// 12.7 gives 12. Text is stricter: "12" gives 12, but "12.7" does not parse and gives 0.
    /// </summary>
    private static long AsLong(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetInt64(out long l) => l,
        JsonValueKind.Number => (long)v.GetDouble(),
        JsonValueKind.String when long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) => l,
        _ => 0L,
    };

    /// <summary>
    /// Accepts true or the text "true" in any case; the number 1 counts as false.
    /// </summary>
    private static bool AsBool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.String => string.Equals(v.GetString(), "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>
    /// Values other than text and null keep their JSON spelling: the number 3 becomes "3", and an
    /// object its raw text.
    /// </summary>
    private static string? AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => v.GetString(),
        _ => v.GetRawText(),
    };

    // ---- plumbing -----------------------------------------------------------------------------

    /// <summary>Runs an operation once initialised, catching and logging whatever fails in it.</summary>
    private void Guard(string failurePrefix, Action body)
    {
        // The body runs at once on the caller's thread, so an event is sent, or has failed, by the
        // time the tracking call returns.
        if (!isInitialized) return;
        // The whole line is masked because an exception's message may repeat the player id.
        try { body(); }
        catch (Exception ex) { Log.Error(Masked(failurePrefix + ex.Message)); }
    }

    /// <summary>
    /// Uses the id held at the time of the call, which is null until SetUserId has run.
    /// </summary>
    private string Masked(string line) => AnalyticsLogTag.Mask(line, currentUserId);

    /// <summary>
    /// Invariant formatting keeps a duration as "1.5" on systems that write a decimal comma. A
    /// placeholder without an argument throws, which Guard turns into an error line, so format and
    /// arguments must be changed together.
    /// </summary>
    private string F(string format, params object?[] args) => Masked(P + string.Format(CultureInfo.InvariantCulture, format, args));
}
