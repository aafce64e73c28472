using Penvale.Engine;
using Penvale.Engine.UI;

namespace Session;

/// <summary>Keeps a label in the current language: its Chinese key is looked up now and on every change of locale.</summary>
public sealed class SessionLabel : Component
{
    public string key = "";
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

    public void Apply()
    {
        var t = GetComponent<UiText>();
        if (t is not null) t.Text = SessionTexts.Get(key);
    }
}
