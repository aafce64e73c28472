using Penvale.Engine;

namespace Services;

/// <summary>
/// Rewrites the texts a screen writes at run time (counts, days, formatted messages) when the language changes
/// while it shows; fixed captions use <see cref="Session.SessionLabel"/> instead.
/// </summary>
public sealed class LocaleRefresh : Component
{
    public Action? apply;
    private LocalizationTables? tables;

    /// <summary>Calls <paramref name="apply"/> on every change of language while the object is active.</summary>
    public static LocaleRefresh Follow(SceneObject owner, Action apply)
    {
        var r = owner.AddComponent<LocaleRefresh>();
        r.apply += apply;
        return r;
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

    private void OnLocale(string _) => apply?.Invoke();
}
