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
    /// <summary>The skins screen.</summary>
    public PersonalizationUI? personalizationUI;
    public MusicSetting? musicSetting;

    protected override void OnStart()
    {
        if (PersonalizationButton is not null)
        {
            PersonalizationButton.OnClick.AddListener(() => personalizationUI?.Show());
            PersonalizationButton.OnClick.AddListener(UiKit.Click);
        }
        if (SettingsButton is not null)
        {
            SettingsButton.OnClick.AddListener(() => musicSetting?.Show());
            SettingsButton.OnClick.AddListener(UiKit.Click);
        }
    }
}
