using Penvale.Engine;
using Penvale.Engine.UI;

namespace Session;

/// <summary>Keeps a label in the current language: its Chinese key is looked up now and on every change of locale.</summary>
public sealed class SessionLabel : Component
{
    public string key = "";
    /// <summary>The table the key belongs to (the level screens' by default).</summary>
    public Func<string, string> lookup = SessionTexts.Get;
    private LocalizationTables? tables;

    protected override void OnEnable()
    {
        Apply();
        tables = Engine.Current.Localization;
        tables.LocaleChanged += OnLocale;
    }

    protected override void OnDisable()
    {
        if (tables is not null) tables.LocaleChanged -= OnLocale;
        tables = null;
    }

    private void OnLocale(string _) => Apply();

    /// <summary>Keeps a caption built from one of the text tables in the current language; returns the caption.</summary>
    public static UiText Keep(UiText t, string keyZh, Func<string, string> lookup)
    {
        if (t.Owner.GetComponent<SessionLabel>() is { } label) { label.key = keyZh; label.lookup = lookup; label.Apply(); }
        else t.Owner.AddComponent<SessionLabel>(l => { l.key = keyZh; l.lookup = lookup; });
        return t;
    }

    /// <summary>The caption of a text input's placeholder, kept in the current language.</summary>
    public static void Keep(TextInput input, string keyZh, Func<string, string> lookup)
    {
        if (input.Placeholder is UiText t) Keep(t, keyZh, lookup);
    }

    public void Apply()
    {
        var t = GetComponent<UiText>();
        if (t is not null) t.Text = lookup(key);
    }
}
