using Penvale.Engine;
using Penvale.Game.Levels;

/// <summary>The campaign's level grid: plain numbered buttons, open up to the unlocked level.</summary>
public static class LevelSelectScene
{
    public const string Name = SceneLoader.LevelSelectScene;

    public static void Build(Scene scene)
    {
        var canvas = MenuSceneUi.Screen("LevelSelect", "选择关卡");
        var loader = SceneLoader.Instance;
        loader.SetCampaignMode();
        int count = LevelLoader.ReadList(Engine.Current.Resources, LevelKinds.CampaignList).Count;
        MenuSceneUi.Grid(canvas, count, i => i <= loader.GetLevelIndex() || LevelManager.IsLevelAdUnlocked(i), i => loader.EnterCampaignLevelDirect(i));
        MenuSceneUi.Back(canvas, () => loader.LoadModeSelect());
    }
}
