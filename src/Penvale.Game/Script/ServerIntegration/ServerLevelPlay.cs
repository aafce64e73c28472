using CustomLevel;
using Penvale.Engine;
using Session;

namespace ServerIntegration;

/// <summary>Hands a downloaded level to the play scene and opens it.</summary>
public static class ServerLevelPlay
{
    /// <summary>The level handed over, until the play scene takes it.</summary>
    public static CustomLevelData? Waiting => CustomLevelToPlay.LevelData;

    public static void Start(CustomLevelData level)
    {
        CustomLevelToPlay.LevelData = level;
        CustomLevelToPlay.LevelUniqueId = level.uniqueId;
        CustomLevelToPlay.Source = CustomLevelToPlay.EntrySource.ServerLevelBrowser;
        Engine.Current.Scenes.LoadAsync(SceneLoader.PlaySceneName);
    }
}
