using System.Text.Json;

namespace Penvale.Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch { }
    }

    private Engine NewEngine(string? folder = null) => new(new EngineOptions { DataFolder = folder ?? dir });

    [Fact]
    public void Values_survive_a_fresh_engine_on_the_same_folder_with_their_kinds()
    {
        var e = NewEngine();
        Prefs.SetInt("COINS", 120);
        Prefs.SetInt("Negative", int.MinValue);
        Prefs.SetFloat("LevelRecord_0", 73.25f);
        Prefs.SetFloat("Tiny", 1e-7f);
        Prefs.SetFloat("Missing", float.NaN);
        Prefs.SetString("GameLanguage", "en");
        Prefs.SetString("Text", "中文 \"quoted\" \n line");
        Prefs.SetString("Empty", "");
        Assert.True(Prefs.Save());
        e.Shutdown();

        var fresh = NewEngine();
        var p = fresh.Prefs;
        Assert.Equal(120, p.GetInt("COINS"));
        Assert.Equal(int.MinValue, p.GetInt("Negative"));
        Assert.Equal(73.25f, p.GetFloat("LevelRecord_0"));
        Assert.Equal(1e-7f, p.GetFloat("Tiny"));
        Assert.True(float.IsNaN(p.GetFloat("Missing")));
        Assert.Equal("en", p.GetString("GameLanguage"));
        Assert.Equal("中文 \"quoted\" \n line", p.GetString("Text"));
        Assert.True(p.HasKey("Empty"));
        Assert.Equal("", p.GetString("Empty", "default"));
        // Kinds are kept: an int does not come back as a float or a string.
        Assert.Equal(PrefKind.Int, p.KindOf("COINS"));
        Assert.Equal(PrefKind.Float, p.KindOf("LevelRecord_0"));
        Assert.Equal(-1f, p.GetFloat("COINS", -1f));
        Assert.Equal("x", p.GetString("COINS", "x"));
        Assert.Equal(7, p.GetInt("GameLanguage", 7));
    }

    [Fact]
    public void Delete_and_unsaved_changes_behave_as_the_store_expects()
    {
        var e = NewEngine();
        var p = e.Prefs;
        Assert.Equal(-1f, p.GetFloat("LevelRecord_3", -1f));
        p.SetFloat("LevelRecord_3", 0f);
        Assert.True(p.HasKey("LevelRecord_3"));
        Assert.Equal(0f, p.GetFloat("LevelRecord_3", -1f));
        p.DeleteKey("LevelRecord_3");
        p.DeleteKey("NeverThere");
        Assert.False(p.HasKey("LevelRecord_3"));

        p.SetInt("A", 1);
        p.SetString("A", "now a string"); // one key, one value
        Assert.Equal(PrefKind.String, p.KindOf("A"));
        p.Save();
        p.SetInt("NotSaved", 5);
        Assert.Equal(5, p.GetInt("NotSaved")); // visible at once
        e.Shutdown();

        var q = NewEngine().Prefs;
        Assert.False(q.HasKey("NotSaved"));
        Assert.Equal("now a string", q.GetString("A"));
        q.DeleteAll();
        q.Save();
        Assert.Equal(0, new Preferences(dir).Count);
    }

    [Fact]
    public void A_failed_write_keeps_the_values_in_memory_and_a_later_save_catches_up()
    {
        // A regular file where the data folder's parent should be: no one, root included, can write there.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "x");
        var p = new Preferences(Path.Combine(blocker, "data"));
        p.SetInt("COINS", 99);
        using (var log = new Log.Capture())
        {
            Assert.False(p.Save());
            Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("Could not save preferences"));
        }
        Assert.True(p.LastSaveFailed);
        Assert.Equal(99, p.GetInt("COINS"));

        File.Delete(blocker);
        Assert.True(p.Save());
        Assert.False(p.LastSaveFailed);
        Assert.Equal(99, new Preferences(Path.Combine(blocker, "data")).GetInt("COINS"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"values\": {\"COINS\": {\"int\": \"lots\"}}}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_reported_never_overwritten(string content)
    {
        string path = Path.Combine(dir, Preferences.DefaultFileName);
        File.WriteAllText(path, content);
        var e = NewEngine();
        using var log = new Log.Capture();
        Assert.False(Prefs.HasKey("COINS"));
        var aside = e.Prefs.CorruptFileKeptAt;
        Assert.NotNull(aside);
        Assert.StartsWith(path + ".corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(aside!));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(aside!));

        Prefs.SetInt("COINS", 3);
        Assert.True(Prefs.Save());
        Assert.Equal(content, File.ReadAllText(aside!));
        Assert.Equal(3, new Preferences(dir).GetInt("COINS"));
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_and_values_stay_in_memory()
    {
        // A regular file where a parent folder should be: no one, root included, can create the folder.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "x");
        string folder = Path.Combine(blocker, "data");
        var e = NewEngine(folder);
        using var log = new Log.Capture();
        Prefs.SetInt("COINS", 5);
        Assert.False(Prefs.Save());
        Prefs.SetInt("COINS", 6);
        Assert.False(Prefs.Save());
        Assert.Equal(6, Prefs.GetInt("COINS"));
        Assert.Single(log.Entries, l => l.Level == LogLevel.Error); // reported once, not on every save
        Assert.Contains(folder, log.Entries[0].Message);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_file_is_plain_json_and_no_temporary_file_is_left()
    {
        var p = new Preferences(dir);
        p.SetInt("b", 2);
        p.SetFloat("a", 0.5f);
        p.SetString("c", "文字");
        p.Save();
        Assert.Equal(new[] { p.FilePath }, Directory.GetFileSystemEntries(dir));
        using var doc = JsonDocument.Parse(File.ReadAllText(p.FilePath));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(2, values.GetProperty("b").GetProperty("int").GetInt32());
        Assert.Equal(0.5f, values.GetProperty("a").GetProperty("float").GetSingle());
        Assert.Contains("文字", File.ReadAllText(p.FilePath));
    }
}
