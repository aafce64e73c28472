namespace Penvale.Engine;

/// <summary>
/// Text tables by locale code ("zh", "en": key → text) and the selected locale. Lookups fall back to
/// the fallback locale's table and then to the key itself. Selecting another locale raises
/// <see cref="LocaleChanged"/> with the new code.
/// </summary>
public sealed class LocalizationTables
{
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> order = new();

    public LocalizationTables(string fallbackLocale = "zh")
    {
        FallbackLocale = fallbackLocale;
    }

    /// <summary>Tables "zh" and "en", Chinese selected.</summary>
    public static LocalizationTables CreateDefault()
    {
        var t = new LocalizationTables("zh");
        t.AddLocale("zh");
        t.AddLocale("en");
        t.CurrentLocale = "zh";
        return t;
    }

    public string FallbackLocale { get; set; }
    /// <summary>Code of the selected locale, or null when none is selected.</summary>
    public string? CurrentLocale { get; private set; }
    /// <summary>Codes of the locales that have a table, in the order they were added.</summary>
    public IReadOnlyList<string> AvailableLocales => order;

    /// <summary>Raised with the new locale code after the selection changed.</summary>
    public event Action<string>? LocaleChanged;

    /// <summary>Adds an empty table for the code when it has none.</summary>
    public void AddLocale(string code)
    {
        if (tables.ContainsKey(code)) return;
        tables[code] = new Dictionary<string, string>(StringComparer.Ordinal);
        order.Add(code);
    }

    public bool HasLocale(string code) => tables.ContainsKey(code);

    /// <summary>Sets one text; the locale's table is created when missing.</summary>
    public void Set(string locale, string key, string text)
    {
        AddLocale(locale);
        tables[locale][key] = text;
    }

    public void SetAll(string locale, IEnumerable<KeyValuePair<string, string>> entries)
    {
        foreach (var (k, v) in entries) Set(locale, k, v);
    }

    /// <summary>Selects a locale that has a table (exact code, ignoring case); false when there is none.</summary>
    public bool Select(string code)
    {
        var found = order.FirstOrDefault(c => c.Equals(code, StringComparison.OrdinalIgnoreCase));
        if (found is null) return false;
        bool changed = !string.Equals(CurrentLocale, found, StringComparison.Ordinal);
        CurrentLocale = found;
        if (changed) LocaleChanged?.Invoke(found);
        return true;
    }

    /// <summary>The text of the key in the current locale, else in the fallback locale, else the key.</summary>
    public string Get(string key)
    {
        if (CurrentLocale is not null && tables.TryGetValue(CurrentLocale, out var t) && t.TryGetValue(key, out var s)) return s;
        if (tables.TryGetValue(FallbackLocale, out var f) && f.TryGetValue(key, out var fs)) return fs;
        return key;
    }

    /// <summary>The text of the key in one locale, or null when that table lacks it.</summary>
    public string? GetIn(string locale, string key) =>
        tables.TryGetValue(locale, out var t) && t.TryGetValue(key, out var s) ? s : null;
}
