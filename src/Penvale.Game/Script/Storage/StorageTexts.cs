using Penvale.Engine;

namespace TessorGames.Storage;

/// <summary>What the store tells the player, in the game's languages.</summary>
public static class StorageTexts
{
    public const string CannotSaveKey = "storage.cannotSave";

    /// <summary>The notice that progress cannot be saved, in the selected language.</summary>
    public static string CannotSave()
    {
        var tables = Engine.Current.Localization;
        if (tables.GetIn("zh", CannotSaveKey) is null)
        {
            tables.Set("zh", CannotSaveKey, "无法保存进度：存档文件夹无法写入");
            tables.Set("en", CannotSaveKey, "Progress cannot be saved: the data folder cannot be written");
        }
        return tables.Get(CannotSaveKey);
    }
}
