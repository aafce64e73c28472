using Penvale.Engine;

namespace Services;

/// <summary>
/// Player texts keyed by their Chinese wording, which is also the default; the English beside each is entered in
/// the engine's localization tables the first time a text is asked for (once per engine).
/// </summary>
public sealed class ChineseKeyedTexts((string zh, string en)[] english)
{
    private LocalizationTables? registeredIn;

    public void Register(LocalizationTables tables)
    {
        if (ReferenceEquals(registeredIn, tables)) return;
        foreach (var (zh, en) in english) { tables.Set("en", zh, en); tables.Set("zh", zh, zh); }
        registeredIn = tables;
    }

    /// <summary>The text for the current locale; the Chinese key itself when there is no engine.</summary>
    public string Get(string zh)
    {
        if (!Engine.HasCurrent) return zh;
        var t = Engine.Current.Localization;
        Register(t);
        return t.Get(zh);
    }
}
