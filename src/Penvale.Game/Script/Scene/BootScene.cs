using Penvale.Engine;

namespace Scenes;

/// <summary>The first scene: the camera over the game's paper background.</summary>
public static class BootScene
{
    public static void Build(Scene scene) => PaperBackground.PlaceCamera(5f);
}
