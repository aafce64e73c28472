using System.Globalization;
using Penvale.Engine;

namespace TessorGames.Storage;

/// <summary>What the store tells the player, in the game's languages.</summary>
public static class StorageTexts
{
    public const string CannotSaveKey = "storage.cannotSave";
    public const string FileSetAsideKey = "storage.fileSetAside";
    public const string EntriesSetAsideKey = "storage.entriesSetAside";
    public const string ProgressSetAsideKey = "storage.progressSetAside";
    public const string ProgressPartlySetAsideKey = "storage.progressPartlySetAside";
    public const string FolderInUseKey = "storage.folderInUse";
    public const string SetAsideTitleKey = "storage.setAsideTitle";
    public const string UnderstoodKey = "storage.understood";

    /// <summary>The notice that progress cannot be saved, in the selected language.</summary>
    public static string CannotSave() =>
        Text(CannotSaveKey, "无法保存进度：存档文件夹无法写入", "Progress cannot be saved: the data folder cannot be written");

    /// <summary>The title of the notice that saved data was kept aside.</summary>
    public static string SetAsideTitle() => Text(SetAsideTitleKey, "存档无法读取", "Saved data could not be read");

    /// <summary>The button that closes the set-aside notice.</summary>
    public static string Understood() => Text(UnderstoodKey, "知道了", "OK");

    /// <summary>The whole save file could not be read; it was kept at <paramref name="where"/> and the game starts afresh.</summary>
    public static string FileSetAside(string where) =>
        Text(FileSetAsideKey, "存档文件无法读取，已原样保存为 {0}；游戏从头开始", "The save file could not be read. It was kept as {0} and the game starts afresh", where);

    /// <summary>Some entries of the save file could not be read; they were kept at <paramref name="where"/>.</summary>
    public static string EntriesSetAside(string where) =>
        Text(EntriesSetAsideKey, "存档中有部分内容无法读取，已原样保存到 {0}；其余进度照常", "Part of the save file could not be read. It was kept in {0}; the rest of your progress is in use", where);

    /// <summary>The saved progress could not be read; it was kept at <paramref name="where"/> and progress starts afresh.</summary>
    public static string ProgressSetAside(string where) =>
        Text(ProgressSetAsideKey, "游戏进度无法读取，已原样保存为 {0}；进度从头开始", "Your progress could not be read. It was kept as {0} and progress starts afresh", where);

    /// <summary>Part of the saved progress was not understood; a copy was kept at <paramref name="where"/>.</summary>
    public static string ProgressPartlySetAside(string where) =>
        Text(ProgressPartlySetAsideKey, "部分游戏进度无法读取，已原样保存为 {0}；其余进度照常", "Part of your progress could not be read. It was kept as {0}; the rest is in use", where);

    /// <summary>Another copy of the game holds the data folder, so this one closes without touching it.</summary>
    public static string FolderInUse(string folder) =>
        Text(FolderInUseKey, "游戏已在运行，并正在使用存档文件夹 {0}。为保护进度，本窗口将关闭。", "The game is already running with the data folder {0}. This window closes so that no progress is lost.", folder);

    private static string Text(string key, string zh, string en, params object[] args)
    {
        var tables = Engine.Current.Localization;
        if (tables.GetIn("zh", key) is null)
        {
            tables.Set("zh", key, zh);
            tables.Set("en", key, en);
        }
        string text = tables.Get(key);
        return args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }
}
