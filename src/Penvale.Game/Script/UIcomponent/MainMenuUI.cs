using Penvale.Engine;
using Penvale.Engine.UI;
using Personalization;
using Ui;

namespace Menus;

/// <summary>
/// The title screen's two extra buttons: the skins screen and the settings panel. Each opens its target over
/// the title screen and clicks; a button whose target is not there does nothing but the click.
/// </summary>
public sealed class MainMenuUI : Component
{
    public Button? PersonalizationButton;
    public Button? SettingsButton;
    /// <summary>The skins screen, once built.</summary>
    public PersonalizationUI? personalizationUI;
    /// <summary>Builds the skins screen the first time it opens: nothing of it is on the title's first picture.</summary>
    public Func<PersonalizationUI>? buildPersonalizationUI;
    public MusicSetting? musicSetting;

    /// <summary>The skins screen, built now if it was not yet.</summary>
    public PersonalizationUI? SkinsScreen => personalizationUI ??= buildPersonalizationUI?.Invoke();

    protected override void OnStart()
    {
        if (PersonalizationButton is not null)
        {
            PersonalizationButton.OnClick.AddListener(() => SkinsScreen?.Show());
            PersonalizationButton.OnClick.AddListener(UiKit.Click);
        }
        if (SettingsButton is not null)
        {
            SettingsButton.OnClick.AddListener(() => musicSetting?.Show());
            SettingsButton.OnClick.AddListener(UiKit.Click);
        }
    }
}
