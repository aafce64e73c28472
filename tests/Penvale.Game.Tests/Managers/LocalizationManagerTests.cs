/*
 * Covers how LocalizationManager matches a language code to a locale, applies and stores the
 * choice, and reports changes. The manager works on the tables the engine holds, so a test that
 * needs other locales calls UseTables before Create, and one that needs a saved language writes
 * GameLanguage to the store first. Results are read back from the tables' current locale, the
 * store and the OnLocaleChanged event.
 */
using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Managers;

public sealed class LocalizationManagerTests : IDisposable
{
    private readonly GameTestEngine g = new();
    public void Dispose() => g.Dispose();

    private static LocalizationManager Create() => new SceneObject("LocalizationManager").AddComponent<LocalizationManager>();

    /// <summary>
    /// The first code is handed to the new tables and selected, so at least one must be given; an
    /// empty call would fail on codes[0].
    /// </summary>
    private void UseTables(params string[] codes)
    {
        var t = new LocalizationTables(codes[0]);
        foreach (var c in codes) t.AddLocale(c);
        t.Select(codes[0]);
        g.Engine.Localization = t;
    }

    /// <summary>
    /// An exact match wins wherever it stands, so zh is picked over an earlier zh-Hans. Failing
    /// that, either code may be the prefix of the other, and the first fit in the list is taken.
    /// Case is ignored; an empty code, though a prefix of any string, finds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "zh", "en" }, "zh", "zh")]
    [InlineData(new[] { "zh", "en" }, "EN", "en")]
    [InlineData(new[] { "zh-Hans", "en" }, "zh", "zh-Hans")]
    [InlineData(new[] { "zh-Hans", "zh", "en" }, "zh", "zh")]
    [InlineData(new[] { "zh", "en" }, "zh-Hant-TW", "zh")]
    [InlineData(new[] { "en-GB", "en-US" }, "en", "en-GB")]
    [InlineData(new[] { "zh", "en" }, "fr", null)]
    [InlineData(new[] { "zh", "en" }, "", null)]
    public void Locales_match_exactly_then_by_prefix_either_way(string[] available, string wanted, string? expected)
    {
        UseTables(available);
        Assert.Equal(expected, Create().GetLocaleById(wanted));
    }

    [Fact]
    public void SetLocaleByIndex_selects_stores_saves_and_reports()
    {
        var m = Create();
        var seen = new List<string?>();
        m.OnLocaleChanged += seen.Add;
        Assert.True(m.SetLocaleByIndex(1));
        Assert.Equal("en", g.Engine.Localization.CurrentLocale);
        Assert.Equal("en", g.ReadPrefsFromDisk().GetString("GameLanguage"));
        Assert.Equal(new[] { "en" }, seen);
        Assert.Equal(1, m.GetCurrentLocaleIndex());
        // Indexes run from 0 to 1 here; one outside returns false and leaves locale and event
        // untouched.
        Assert.False(m.SetLocaleByIndex(2));
        Assert.False(m.SetLocaleByIndex(-1));
        Assert.Equal("en", g.Engine.Localization.CurrentLocale);
        Assert.Single(seen);
    }

    [Fact]
    public void A_saved_language_applies_at_creation_and_start_up_reports_it_once()
    {
        g.Store.SetString("GameLanguage", "en");
        var m = new SceneObject("LocalizationManager").AddComponent<LocalizationManager>();
        Assert.Equal("en", g.Engine.Localization.CurrentLocale);
        Assert.True(m.IsInitialized);
        Assert.Equal("en", m.GetCurrentLocaleId());
        // Moved off en before the handler is added, so that the next Select is a real change and
        // the list holds just that one.
        g.Engine.Localization.Select("zh"); // any change of the tables' locale is reported
        var seen = new List<string?>();
        m.OnLocaleChanged += seen.Add;
        g.Engine.Localization.Select("en");
        Assert.Equal(new[] { "en" }, seen);
    }

    [Fact]
    public void A_short_code_finds_a_locale_with_a_script_suffix_and_stores_the_short_code()
    {
        UseTables("en", "zh-Hans");
        var m = Create();
        Assert.True(m.SetLocale("zh"));
        Assert.Equal("zh-Hans", g.Engine.Localization.CurrentLocale);
        Assert.Equal("zh", g.Store.GetString("GameLanguage"));
        Assert.Equal(0, m.GetCurrentLocaleIndex()); // "zh-Hans" is not in the list: first entry
        using var log = new Log.Capture();
        Assert.False(m.SetLocale("fr"));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[LocalizationManager] 未找到 Locale: fr"));
        Assert.Equal("zh", g.Store.GetString("GameLanguage"));
    }

    [Fact]
    public void An_unknown_saved_code_is_ignored_silently()
    {
        g.Store.SetString("GameLanguage", "xx");
        // Opened before Create, because the saved code is looked up while the manager is being
        // made.
        using var log = new Log.Capture();
        var m = Create();
        Assert.Equal("zh", g.Engine.Localization.CurrentLocale);
        Assert.Equal(0, m.GetCurrentLocaleIndex());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_registered()
    {
        var first = Create();
        var second = Create();
        g.Frames(1);
        Assert.Same(first, LocalizationManager.Instance);
        Assert.False(second.IsAlive);
        SceneObject.DestroyImmediate(first.Owner);
        Assert.Null(LocalizationManager.Instance);
    }
}
