using Penvale.Engine;
using Penvale.Game.Levels;

/// <summary>The tutorial's level list: one numbered button per tutorial level.</summary>
public static class TutorialSelectScene
{
    public const string Name = SceneLoader.TutorialSelectScene;

    public static void Build(Scene scene)
    {
        var canvas = MenuSceneUi.Screen("TutorialSelect", "道具教程");
        var loader = SceneLoader.Instance;
        int count = LevelLoader.ReadList(Engine.Current.Resources, LevelKinds.TutorialList).Count;
        MenuSceneUi.Grid(canvas, count, _ => true, i => loader.StartTutorialLevel(i));
        MenuSceneUi.Back(canvas, () => loader.LoadModeSelect());
    }
}
