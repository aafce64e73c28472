using TessorGames.Storage;

/// <summary>
/// Minimal stand-in of the level grid's return scroller until the menus land: remembers the level chosen last,
/// so the grid can scroll back to it.
/// </summary>
public static class LevelSelectReturnScroller
{
    public const string Key = "lastSelectedLevel";

    public static void Remember(int levelIndex)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetInt(Key, levelIndex);
        store.Save();
    }
}
