using Levels;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Tools;
using Ui;

namespace Scenes;

/// <summary>
/// The play scene: the main camera over paper, the pen, the in-level UI manager, the settings (pause) panel, the bomb-level controller
/// and the level session with the campaign and tutorial lists and its panels. Which level it opens comes
/// from the scene loader once the scene is up.
/// </summary>
public static class PlayScene
{
    public const string Name = SceneLoader.PlaySceneName;
    public const string BombTemplate = ElementTemplates.Bomb;

    public static void Build(Scene scene)
    {
        PaperBackground.PlaceCamera(8.4f);
        var store = Engine.Current.Resources;

        var penObj = new SceneObject("Penvale") { LayerName = GameLayers.Ground };
        var pen = penObj.AddComponent<PlayWorld.Penvale>(p =>
        {
            p.groundMat = PlayWorldTemplates.StrokeMaterial;
            p.lineMat = PlayWorldTemplates.MakeLineMaterial();
        });

        UiEvents.Ensure();
        ToolShelfUi.Build(pen);
        // One settings panel for the whole scene: the HUD is rebuilt at every load, the pause panel stays.
        MusicSettingUi.Build(UiKit.Canvas("LevelSettings", SortingOrders.LevelSettings).Owner);
        new SceneObject("UIManager").AddComponent<UIManager>(u => u.UIprefab = LevelHudUi.Build);
        new SceneObject("BombLevelController").AddComponent<BombLevelController>(b => b.bombPrefab = store.GetTemplate(BombTemplate));
        new SceneObject("LevelManager").AddComponent<LevelManager>(lm =>
        {
            lm.levels = LevelLoader.ReadList(store, LevelKind.Campaign.List);
            lm.tutorialLevels = LevelLoader.ReadList(store, LevelKind.Tutorial.List);
            lm.nextLevelPrefab = parent => LevelCompleteUi.Build(parent).Owner;
            lm.customNextLevelUIPrefab = parent => LevelCompleteUi.Build(parent).Owner;
            lm.levelReviewPrefab = parent => ServerIntegration.ReviewScreenUi.Build(parent).Owner;
            lm.failPanelPrefab = parent => LevelFailUi.Build(parent).Owner;
        });
        new SceneObject("MenuEscape").AddComponent<MenuEscape>(e => e.whenNothingOpen = MenuEscape.OpenLevelSettings);
    }
}
