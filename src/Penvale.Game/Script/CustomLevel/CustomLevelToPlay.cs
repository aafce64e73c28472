using Penvale.Engine;

namespace CustomLevel;

/// <summary>
/// Carries a player-made level into the play scene: by id of a stored level or as a level object. The play
/// scene takes (and clears) the level; <see cref="Source"/> stays, so the back buttons know where to return.
/// Lives as long as the running engine.
/// </summary>
public static class CustomLevelToPlay
{
    public enum EntrySource
    {
        CustomLevelSelect = 0,
        ServerLevelBrowser = 1,
        CustomLevelEditor = 2,
    }

    private sealed class State
    {
        public string levelUniqueId = "";
        public string levelName = "";
        public CustomLevelData? levelData;
        public EntrySource source = EntrySource.CustomLevelSelect;
    }

    private static State S => Engine.Current.Services.State<State>();

    public static string LevelUniqueId { get => S.levelUniqueId; set => S.levelUniqueId = value ?? ""; }
    public static string LevelName { get => S.levelName; set => S.levelName = value ?? ""; }
    public static CustomLevelData? LevelData { get => S.levelData; set => S.levelData = value; }
    public static EntrySource Source { get => S.source; set => S.source = value; }

    /// <summary>Whether a level waits to be played.</summary>
    public static bool HasLevel => S.levelData is not null || S.levelUniqueId.Length > 0;
}
