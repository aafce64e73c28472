using System.Collections;
using Penvale.Engine;
using Scenes;
using TessorGames.Storage;

namespace Services;

/// <summary>
/// Chooses the language of localized texts ("zh" or "en"), restores the saved choice ("GameLanguage")
/// before the first screen shows text, and reports every change through <see cref="OnLocaleChanged"/>.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string PrefsKeyLanguage = "GameLanguage";
    public static readonly string[] SupportedLocaleIds = { "zh", "en" };
    public static readonly string[] SupportedLocaleDisplayNames = { "中文", "English" };

    private bool _initialized;
    private LocalizationTables? subscribedTables;

    /// <summary>Raised with the current locale code at the end of start-up and after every change.</summary>
    public event Action<string?>? OnLocaleChanged;

    /// <summary>The manager the boot scene placed; null without one (it is never created on demand).</summary>
    public static LocalizationManager? Instance => Singleton.Get(ServiceTable.Localization);

    public bool IsInitialized => _initialized;

    /// <summary>The engine's tables; they exist whenever an engine runs.</summary>
    private static LocalizationTables? Tables => Engine.HasCurrent ? Engine.Current.Localization : null;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.Localization)) return;
        // The tables are ready at once, so the saved language applies before any screen draws text.
        if (Tables is not null) ApplySavedLocale();
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        var tables = Tables;
        if (tables is null)
        {
            Log.Warning("[LocalizationManager] 未找到本地化表，游戏文本保持默认语言。");
            _initialized = true;
            yield break;
        }
        ApplySavedLocale();
        subscribedTables = tables;
        tables.LocaleChanged += HandleTablesLocaleChanged;
        _initialized = true;
        OnLocaleChanged?.Invoke(GetCurrentLocaleId());
    }

    private void HandleTablesLocaleChanged(string code) => OnLocaleChanged?.Invoke(GetCurrentLocaleId());

    protected override void OnDestroy()
    {
        if (subscribedTables is not null) subscribedTables.LocaleChanged -= HandleTablesLocaleChanged;
        subscribedTables = null;
        Singleton.Release(this, ServiceTable.Localization);
    }

    /// <summary>
    /// The available locale matching the code, ignoring case: an exact match, else the first whose code
    /// starts with the wanted one or that the wanted one starts with. Null when nothing matches.
    /// </summary>
    public string? GetLocaleById(string localeId)
    {
        var tables = Tables;
        if (tables is null || string.IsNullOrEmpty(localeId)) return null;
        var available = tables.AvailableLocales;
        foreach (var code in available)
            if (string.Equals(code, localeId, StringComparison.OrdinalIgnoreCase)) return code;
        foreach (var code in available)
            if (code.StartsWith(localeId, StringComparison.OrdinalIgnoreCase) || localeId.StartsWith(code, StringComparison.OrdinalIgnoreCase))
                return code;
        return null;
    }

    /// <summary>Selects the matching locale and stores the code under "GameLanguage".</summary>
    public bool SetLocale(string localeId)
    {
        var tables = Tables;
        if (tables is null) return false;
        var locale = GetLocaleById(localeId);
        if (locale is null)
        {
            Log.Warning("[LocalizationManager] 未找到 Locale: " + localeId + "，请确保本地化表中存在对应语言（如 zh/zh-Hans 与 en）。");
            return false;
        }
        tables.Select(locale);
        var store = KeyValueDataManagerBase.Instance;
        if (store is not null)
        {
            store.SetString(PrefsKeyLanguage, localeId);
            store.Save();
        }
        return true;
    }

    public bool SetLocaleByIndex(int index)
    {
        if (index < 0 || index >= SupportedLocaleIds.Length) return false;
        return SetLocale(SupportedLocaleIds[index]);
    }

    public string? GetCurrentLocaleId() => _initialized ? Tables?.CurrentLocale : null;

    public int GetCurrentLocaleIndex()
    {
        var code = GetCurrentLocaleId();
        if (string.IsNullOrEmpty(code)) return 0;
        int i = Array.FindIndex(SupportedLocaleIds, id => string.Equals(id, code, StringComparison.OrdinalIgnoreCase));
        return i < 0 ? 0 : i;
    }

    /// <summary>Selects the saved locale when one is saved and available; stores nothing.</summary>
    public void ApplySavedLocale()
    {
        var tables = Tables;
        var store = KeyValueDataManagerBase.Instance;
        if (tables is null || store is null) return;
        string saved = store.GetString(PrefsKeyLanguage, "");
        if (string.IsNullOrEmpty(saved)) return;
        var locale = GetLocaleById(saved);
        if (locale is not null) tables.Select(locale);
    }
}
