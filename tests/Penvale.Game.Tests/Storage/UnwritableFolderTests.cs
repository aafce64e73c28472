using Penvale.Engine;
using Penvale.Game;
using Services;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Storage;

public sealed class UnwritableFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-unwritable-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// A data folder below a regular file: creating it fails for every user, root included (a chmod'ed
    /// folder would not stop root).
    /// </summary>
    private string UnwritableFolder()
    {
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        string folder = Path.Combine(blocker, "data");
        Assert.ThrowsAny<IOException>(() => Directory.CreateDirectory(folder));
        return folder;
    }

    private static List<string> Toasts() =>
        SceneObject.FindObjectsOfType<TextSetter>().Select(t => t.Text).ToList();

    [Theory]
    [InlineData(null, "无法保存进度：存档文件夹无法写入")]
    [InlineData("en", "Progress cannot be saved: the data folder cannot be written")]
    public void The_player_is_told_once_in_the_game_s_language_and_callers_hear_of_the_failure(string? lang, string notice)
    {
        // The folder goes away under a running game (a removed disk, say): it boots fine, then cannot write.
        Directory.CreateDirectory(dir);
        string folder = Path.Combine(dir, "data");
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        host.RunFrames(3);
        Assert.Empty(Toasts()); // everything written so far, nothing to tell
        if (lang is not null) host.Engine.Localization.Select(lang);
        host.Engine.Prefs.WaitForWrites();
        Directory.Move(folder, folder + ".gone");
        File.WriteAllText(folder, "x");

        using var log = new Log.Capture();
        var sm = SaveManager.Instance;
        // The boot has written the document already (the skins owned by default): give it a change to write.
        sm.WithoutFlush(() => sm.SaveInt("SIGN_IN_PROGRESS", 1));
        Assert.False(sm.SaveAllData());
        sm.SaveInt("SIGN_IN_PROGRESS", 2);
        Assert.False(KeyValueDataManagerBase.Instance!.Save());
        host.RunFrames(2);
        Assert.Equal(new[] { notice }, Toasts());
        // The log says why: the file that could not be written and the system's reason.
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(Path.Combine(folder, Preferences.DefaultFileName)) && l.Message.Contains("Could not save preferences"));

        // Later failures, in frames and out of them, tell no one again; the game goes on with its values.
        for (int i = 0; i < 5; i++)
        {
            sm.SaveInt("SIGN_IN_PROGRESS", 3 + i);
            host.RunFrames(1);
        }
        Assert.Equal(new[] { notice }, Toasts());
        Assert.Equal(7, sm.LoadInt("SIGN_IN_PROGRESS"));
        host.RunFrames(400); // the toast goes away after its time
        Assert.Empty(Toasts());
        Assert.True(((PlayerPrefsDataManager)KeyValueDataManagerBase.Instance!).CannotSaveNoticeShown);
    }

    [Fact]
    public void A_failure_before_the_popups_exist_is_told_as_soon_as_they_do()
    {
        string folder = UnwritableFolder();
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder });
        GameSetup.Register(host.Engine);
        SaveManager.Instance.SaveInt("Early", 1); // before the boot scene placed the popup service
        Assert.Null(PopupManager.Instance);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        // The boot's saves go to the writer thread once the first picture is up; the failure is told when it is back.
        host.RunUntil(() => Toasts().Count > 0, 300);
        Assert.Equal(new[] { "无法保存进度：存档文件夹无法写入" }, Toasts());
    }
}
