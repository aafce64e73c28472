/*
 * Pins the JSON text of the analytics records in three ways. Each builder in Records makes a
 * record with fixed values, and its text must equal the line of the same index in the golden file.
 * Plain AnalyticsEventData records are then compared with what JsonSerializer produces under
 * AnalyticsJson.RecordOptions, and a last test covers property types such as DateTime and short,
 * and a number JSON cannot hold.
 */
using System.Runtime.CompilerServices;
using Analytics;

namespace Penvale.Game.Tests.Analytics;

/// <summary>
/// Every analytics record writes the JSON an earlier version wrote (Golden/records.txt, from the reflection-based
/// serializer): member names, member order (a record's own fields before the base record's), nulls and numbers.
/// </summary>
public sealed class RecordJsonTests
{
    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out, so the
    /// golden file is found beside the source and not in the build output. Call it without an
    /// argument.
    /// </summary>
    private static string[] Golden([CallerFilePath] string here = "") =>
        File.ReadAllLines(Path.Combine(Path.GetDirectoryName(here)!, "Golden", "records.txt"));

    /// <summary>
    /// The position in this array is the line number in the golden file, so a new record goes in at
    /// the same place in both. Inserting one in only one of them shifts the comparisons after it.
    /// </summary>
    private static readonly Func<string>[] Records =
    {
        () =>
        {
            var e = new AnalyticsEventData("user_login") { timestamp = 1798750016 };
            e.AddProperty("user_id", "u-1"); e.AddProperty("n", 3); e.AddProperty("l", 5L); e.AddProperty("f", 0.5f); e.AddProperty("d", 0.25);
            e.AddProperty("b", true); e.AddProperty("s", null); e.AddProperty("map", new Dictionary<string, object?> { ["k"] = 1 });
            return e.ToJson();
        },
        () => new ClickEventData("click", "start") { timestamp = 1, click_count_session = 2, level_mode = "campaign" }.ToJson(),
        () => new CustomLevelEventData("custom", "lv") { timestamp = 1, is_published = true }.ToJson(),
        () => new DetailedClickEventData("dclick", "ad") { timestamp = 1, restart_reason = "r" }.ToJson(),
        () => new ExposureEventData("expo", "panel", 1.5f, true) { timestamp = 1 }.ToJson(),
        () => new LevelEventData("level", 1, 2, "m", "C01") { timestamp = 1, duration_time = 0.1f }.ToJson(),
        () => { var lo = new LogoutEventData("user_logout") { timestamp = 1 }; lo.equipped_items["x"] = true; return lo.ToJson(); },
        () => new PurchaseEventData("buy", "coins") { timestamp = 1, amount = 5 }.ToJson(),
        () => { var a = new AccumulationData { user_id = "u" }; a.gold_spent_by_category["a"] = 1; a.gold_spent_detail.skins = 3; return a.ToJson(); },
        () => { var u = new UserStateData { user_id = "u", login_time = 5 }; u.equipped_personalization["body"] = "body_bus"; u.click_count_total["start"] = 2; return u.ToJson(); },
    };

    public static TheoryData<int> Cases() => new(Enumerable.Range(0, Records.Length));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_writes_what_an_earlier_version_wrote(int index) => Assert.Equal(Golden()[index], Records[index]());

    /// <summary>A plain record is written without the serializer: what it writes is what the serializer writes.</summary>
    [Theory]
    [InlineData("""{"text":"玩家 \"<&>\" \u00e9\n","n":-1,"big":9007199254740993,"f":1.1,"d":-0.0,"b":false,"none":null}""")]
    [InlineData("""{"list":[1,"a",null,[true],{"x":2.5}],"map":{"inner":{"deep":[]}}}""")]
    [InlineData("{}")]
    public void A_plain_record_writes_what_the_serializer_writes(string properties)
    {
        // Quotes and Chinese text in the event name put its escaping under the same comparison as
        // the property values.
        var e = new AnalyticsEventData("plain \"事件\"") { timestamp = -5 };
        using var doc = System.Text.Json.JsonDocument.Parse(properties);
        // These values arrive as JsonElement, while the "typed" map below holds plain .NET
        // numbers, strings and lists, so both kinds of value are compared.
        foreach (var p in doc.RootElement.EnumerateObject()) e.AddProperty(p.Name, p.Value.Clone());
        e.AddProperty("typed", new Dictionary<string, object?> { ["i"] = 3, ["l"] = 4L, ["f"] = 0.1f, ["d"] = 0.2, ["s"] = "s", ["list"] = new List<object?> { 1, null } });
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(e, AnalyticsJson.RecordOptions), e.ToJson());
    }

    [Fact]
    public void A_property_of_a_type_outside_the_generated_set_is_still_written_and_a_non_finite_number_refused()
    {
        var e = new AnalyticsEventData("e") { timestamp = 2 };
        e.AddProperty("when", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        e.AddProperty("id", (short)7);
        Assert.Equal("""{"event_name":"e","properties":{"when":"2026-01-02T03:04:05Z","id":7},"timestamp":2}""", e.ToJson());
        // Adding the NaN must succeed; the refusal is expected only when the record is written.
        e.AddProperty("bad", float.NaN);
        Assert.Throws<ArgumentException>(() => e.ToJson());
    }
}
