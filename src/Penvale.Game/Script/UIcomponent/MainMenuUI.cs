using Penvale.Engine;
using Penvale.Engine.UI;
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
    /// <summary>The skins screen; absent until that screen exists.</summary>
    public SceneObject? personalizationUI;
    public MusicSetting? musicSetting;

    protected override void OnStart()
    {
        if (PersonalizationButton is not null)
        {
            PersonalizationButton.OnClick.AddListener(() => personalizationUI?.SetActive(true));
            PersonalizationButton.OnClick.AddListener(UiKit.Click);
        }
        if (SettingsButton is not null)
        {
            SettingsButton.OnClick.AddListener(() => musicSetting?.Show());
            SettingsButton.OnClick.AddListener(UiKit.Click);
        }
    }
}
