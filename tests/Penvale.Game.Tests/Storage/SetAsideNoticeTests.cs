using System.Text;
using Penvale.Engine;
using Penvale.Game;
using Services;

namespace Penvale.Game.Tests.Storage;

/// <summary>Saved data that cannot be read is kept aside, and the player hears once what went where.</summary>
public sealed class SetAsideNoticeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("penvale-set-aside-").FullName;
    private string PrefsPath => Path.Combine(dir, Preferences.DefaultFileName);
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>The notice on show: the popup's title and message, or null when no popup is up.</summary>
    private static (string title, string message)? Notice() =>
        PopupManager.Instance is { popupPanel.ActiveSelf: true } p ? (p.titleText!.Text, p.messageText!.Text) : null;

    /// <summary>A prefs file with the player's language, coins and the given save document bytes (already JSON-escaped).</summary>
    private static byte[] PrefsWithDocument(byte[] document) =>
        [.. "{\"version\": 1, \"values\": {\"GameLanguage\": {\"string\": \"en\"}, \"COINS\": {\"int\": 320}, \"SaveManager_Data\": {\"string\": \""u8,
         .. document, .. "\"}}}"u8];

    private static byte[] Escaped(string documentJson) => Encoding.UTF8.GetBytes(documentJson.Replace("\\", "\\\\").Replace("\"", "\\\""));

    public static TheoryData<string, string> Cases => new()
    {
        // The whole file unreadable: the language is lost with it, so the notice is in Chinese.
        { "not json", "存档文件无法读取，已原样保存为 {prefs-aside}；游戏从头开始" },
        { "device", "存档文件无法读取，已原样保存为 {prefs-aside}；游戏从头开始" },
        { "bad byte in document", "Part of the save file could not be read. It was kept in {entries-aside}; the rest of your progress is in use" },
        { "lone surrogate in document", "Part of the save file could not be read. It was kept in {entries-aside}; the rest of your progress is in use" },
        { "document not json", "Your progress could not be read. It was kept as {document-aside} and progress starts afresh" },
        { "document of another shape", "Part of your progress could not be read. It was kept as {document-aside}; the rest is in use" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_player_is_told_once_in_their_language_what_was_kept_and_where(string variant, string notice)
    {
        byte[]? original = variant switch
        {
            "not json" => "{\"version\": 1, \"values\": {\"COINS\": "u8.ToArray(),
            "device" => null,
            "bad byte in document" => PrefsWithDocument([.. Escaped("{\"intData\": {\"keys\": [\"COINS_"), 0xFF, .. Escaped("\"], \"values\": [1]}}")]),
            "lone surrogate in document" => PrefsWithDocument([.. Escaped("{\"stringData\": {\"keys\": [\"PlayerID\"], \"values\": [\"p-"), .. "\\ud800"u8, .. Escaped("\"]}}")]),
            "document not json" => PrefsWithDocument(Escaped("this is not json")),
            "document of another shape" => PrefsWithDocument(Escaped("{\"profile\": {\"coins\": 5}, \"intData\": {\"keys\": [\"a\"], \"values\": [1]}}")),
            _ => throw new ArgumentException(variant),
        };
        if (original is null) File.CreateSymbolicLink(PrefsPath, "/dev/zero");
        else File.WriteAllBytes(PrefsPath, original);

        using var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        host.RunFrames(3);
        // The save document is read when the game first needs it; its notice comes then.
        _ = SaveManager.Instance;
        host.RunFrames(1);

        var prefs = host.Engine.Prefs;
        string expected = notice
            .Replace("{prefs-aside}", prefs.CorruptFileKeptAt ?? "?")
            .Replace("{entries-aside}", prefs.BadEntriesKeptAt ?? "?")
            .Replace("{document-aside}", Directory.GetFiles(dir, "SaveManager_Data.unreadable-*.txt").SingleOrDefault() ?? "?");
        var shown = Notice();
        Assert.NotNull(shown);
        Assert.Equal(expected, shown.Value.message);
        Assert.Equal(variant is "not json" or "device" ? "存档无法读取" : "Saved data could not be read", shown.Value.title);

        // What the notice names holds the player's data as it was.
        if (variant == "device") Assert.Equal("/dev/zero", new FileInfo(prefs.CorruptFileKeptAt!).LinkTarget);
        else if (prefs.CorruptFileKeptAt is { } whole) Assert.Equal(original, File.ReadAllBytes(whole));
        else if (prefs.BadEntriesKeptAt is { } entries) Assert.True(File.ReadAllBytes(entries).AsSpan().IndexOf(original![original.AsSpan().IndexOf("\"SaveManager_Data\""u8)..^2]) >= 0);
        else Assert.Contains(variant == "document not json" ? "this is not json" : "\"profile\": {\"coins\": 5}",
            File.ReadAllText(Directory.GetFiles(dir, "SaveManager_Data.unreadable-*.txt").Single()));

        // It stays until the player closes it, and then nothing is told again while they play on.
        host.RunFrames(600);
        Assert.NotNull(Notice());
        PopupManager.Instance!.confirmButton!.OnClick.Invoke();
        Assert.Null(Notice());
        SaveManager.Instance.SaveInt("SIGN_IN_PROGRESS", 1);
        SaveManager.Instance.Initialize();
        host.RunFrames(30);
        Assert.Null(Notice());
    }

    [Fact]
    public void A_readable_folder_tells_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        SaveManager.Instance.SaveInt("COINS_X", 1);
        host.RunFrames(5);
        Assert.Null(Notice());
    }
}
