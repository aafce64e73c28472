using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace Menus;

/// <summary>
/// The title screen's start button: the scene flow decides where it leads (the very first press ever enters
/// the first campaign level, every later one opens the mode hub); the button's own listeners stay.
/// </summary>
public sealed class MainMenu : Component
{
    public Button? startButton;

    protected override void OnStart()
    {
        if (startButton is null) return;
        startButton.OnClick.AddListener(() => SceneLoader.Instance.OnStartGameClicked());
        startButton.OnClick.AddListener(() => { var a = AudioManager.Instance; a.PlaySfx(a.button); });
    }
}
