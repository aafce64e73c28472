using Penvale.Engine;
using Penvale.Engine.UI;

namespace Services;

/// <summary>
/// Rewrites the texts a screen writes at run time (counts, days, formatted messages) when the language changes
/// while it shows; fixed captions use <see cref="Session.SessionLabel"/> instead.
/// </summary>
public sealed class LocaleRefresh : Component
{
    public Action? apply;
    private LocalizationTables? tables;
    private readonly Dictionary<UiText, Func<string>> written = new();

    /// <summary>Calls <paramref name="apply"/> on every change of language while the object is active.</summary>
    public static LocaleRefresh Follow(SceneObject owner, Action apply)
    {
        var r = owner.AddComponent<LocaleRefresh>();
        r.apply += apply;
        return r;
    }

    /// <summary>The object's refresh, added the first time a screen asks for it.</summary>
    public static LocaleRefresh On(SceneObject owner) => owner.GetComponent<LocaleRefresh>() ?? owner.AddComponent<LocaleRefresh>();

    /// <summary>
    /// Writes a text now and again on every change of language while the object is active. Everything a screen
    /// writes into that text goes through here, so a later change of language never brings back an older text.
    /// </summary>
    public void Write(UiText? text, Func<string> value)
    {
        if (text is null) return;
        written[text] = value;
        text.Text = value();
    }

    protected override void OnEnable()
    {
        tables = Engine.Current.Localization;
        tables.LocaleChanged += OnLocale;
    }

    protected override void OnDisable()
    {
        if (tables is not null) tables.LocaleChanged -= OnLocale;
        tables = null;
    }

    private void OnLocale(string _)
    {
        foreach (var (text, value) in written) if (text.IsAlive) text.Text = value();
        apply?.Invoke();
    }
}
