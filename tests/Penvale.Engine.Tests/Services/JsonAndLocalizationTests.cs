/*
 * Checks JSON reading and writing of public fields, with a vector, an enum and a nested list among
 * them, and text tables with their fallback and locale event. Doc gives the JSON tests their
 * shape; its non-zero defaults let a test tell a member missing from the input from one that was
 * set.
 */
using System.Numerics;

namespace Penvale.Engine.Tests.Services;

public sealed class JsonAndLocalizationTests
{
    public sealed class Inner { public string name = "n"; public Vector2 at = new(1.5f, -2f); }
    /// <summary>
    /// The gap in the numbers shows that the value is written and not the position: B comes out as
    /// 2.
    /// </summary>
    public enum Kind { A = 0, B = 2 }
    public sealed class Doc
    {
        /// <summary>
        /// Stands before alpha, so a writer that sorted by name would fail the exact comparison.
        /// </summary>
        public string zeta = "z";
        public int alpha = 1;
        public float mid = 0.25f;
        public Kind kind = Kind.B;
        public List<Inner> items = new() { new Inner() };
        public bool flag = true;
    }

    [Fact]
    public void Members_keep_declaration_order_and_exact_names()
    {
        string json = Json.Serialize(new Doc());
        Assert.Equal("{\"zeta\":\"z\",\"alpha\":1,\"mid\":0.25,\"kind\":2,\"items\":[{\"name\":\"n\",\"at\":{\"x\":1.5,\"y\":-2}}],\"flag\":true}", json);
        var back = Json.Deserialize<Doc>(json)!;
        Assert.Equal(new Vector2(1.5f, -2f), back.items[0].at);
        Assert.Equal(Kind.B, back.kind);
        string indented = Json.Serialize(new Doc(), indented: true);
        Assert.Contains("\n", indented);
        // Indented text, read and written compactly, must give the first output again, so
        // indenting alters nothing but white space.
        Assert.Equal(json, Json.Serialize(Json.Deserialize<Doc>(indented)));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("")]
    [InlineData("{\"alpha\": \"x\"}")]
    [InlineData("[1]")]
    public void Malformed_input_is_logged_and_gives_null(string text)
    {
        using var log = new Log.Capture();
        Assert.Null(Json.Deserialize<Doc>(text, "test doc"));
        Assert.Contains(log.Entries, l => l.Message.Contains("test doc"));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_skipped()
    {
        var d = Json.Deserialize<Doc>("{\"alpha\": 5, \"other\": [1, 2]}")!;
        Assert.Equal(5, d.alpha);
        Assert.Equal("z", d.zeta);
        Assert.Single(d.items);
    }

    [Fact]
    public void Tables_look_up_with_fallback_and_report_locale_changes()
    {
        var t = LocalizationTables.CreateDefault();
        t.Set("zh", "start", "开始");
        t.Set("zh", "only_zh", "仅中文");
        t.Set("en", "start", "Start");
        var seen = new List<string>();
        t.LocaleChanged += seen.Add;
        Assert.Equal("zh", t.CurrentLocale);
        Assert.Equal("开始", t.Get("start"));
        // Locale names match without regard to case, and the table's own spelling "en" is what
        // gets reported.
        Assert.True(t.Select("EN"));
        Assert.Equal("en", t.CurrentLocale);
        Assert.Equal("Start", t.Get("start"));
        // The en table lacks this key, so the zh text is used; a key in neither table comes back
        // as itself.
        Assert.Equal("仅中文", t.Get("only_zh"));
        Assert.Equal("no_such_key", t.Get("no_such_key"));
        Assert.False(t.Select("fr"));
        Assert.True(t.Select("en")); // already selected: no event
        Assert.Equal(new[] { "en" }, seen);
        Assert.Equal(new[] { "zh", "en" }, t.AvailableLocales);
    }
}
