using Penvale.Engine;
using TessorGames.Storage;

namespace CustomLevel;

/// <summary>
/// The ways back from a player-made level and into the player's level list, shared by the level's back
/// button and the complete and fail panels.
/// </summary>
public static class PlayerMadeRoutes
{
    public const string ReturnToPanelKey = "ReturnToPanel";
    public const string CustomPanel = "Custom";
    public const string ServerPanel = "Server";
    public const string ListScene = "CustomLevelSelect";
    public const string EditorScene = "CustomLevel";

    /// <summary>Leaves a player-made level the way it was entered: to the editor, the server browser or the local list.</summary>
    public static void BackFromLevel(CustomLevelToPlay.EntrySource source)
    {
        switch (source)
        {
            case CustomLevelToPlay.EntrySource.CustomLevelEditor: OpenEditor(); break;
            case CustomLevelToPlay.EntrySource.ServerLevelBrowser: OpenList(ServerPanel); break;
            default: OpenList(CustomPanel); break;
        }
    }

    /// <summary>Opens the editor scene (with whatever <see cref="CustomLevelEditorTarget"/> holds).</summary>
    public static void OpenEditor() => Engine.Current.Scenes.LoadAsync(EditorScene);

    /// <summary>
    /// Shows a panel of the list: at once when the list screen is loaded, otherwise through the one-shot key
    /// that the list scene reads when it starts.
    /// </summary>
    public static void OpenList(string panel)
    {
        if (SceneObject.FindObjectOfType<CustomLevelSelect>() is { } list)
        {
            list.ShowPanel(panel);
            return;
        }
        var store = KeyValueDataManagerBase.Instance;
        if (store is not null)
        {
            store.SetString(ReturnToPanelKey, panel);
            store.Save();
        }
        Engine.Current.Scenes.LoadAsync(ListScene);
    }
}
