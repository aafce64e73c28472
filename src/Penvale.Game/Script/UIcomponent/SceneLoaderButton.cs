using Penvale.Engine;
using Penvale.Engine.UI;
using Session;

namespace Menus;

/// <summary>A button whose target scene is a setting; the move goes through the scene flow. The button's other listeners stay.</summary>
public sealed class SceneLoaderButton : Component
{
    public enum Action { StartCampaign = 0, StartTutorial = 1, BackToMenu = 2, LevelSelect = 3, ModeSelect = 4 }

    public Action action;

    protected override void OnCreate() => GetComponent<Button>()?.OnClick.AddListener(Go);

    public void Go()
    {
        var loader = SceneLoader.Instance;
        switch (action)
        {
            case Action.StartCampaign: loader.EnterCampaign(); break;
            case Action.StartTutorial: loader.EnterTutorial(); break;
            case Action.BackToMenu: loader.ReturnToMainMenu(); break;
            case Action.LevelSelect: loader.LoadLevelSelect(); break;
            case Action.ModeSelect: loader.OnStartGameClicked(); break;
        }
    }
}
