using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;

namespace Menus;

/// <summary>Back to the title screen; from inside a level it first reports which level the player left.</summary>
public sealed class BackToMainMenuButton : Component
{
    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Go);
    }

    public void Go()
    {
        var lm = LevelManager.Instance;
        if (lm is not null) AnalyticsManager.Instance.TrackReturnMainMenuClick(lm.levelIdx, lm.levelIdx + 1);
        SceneLoader.Instance.ReturnToMainMenu();
    }
}
