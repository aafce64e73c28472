/*
 * Checks the preference store by what it writes to its file and what it makes of a file that is
 * damaged, unreadable or blocked. Values are usually written by one store and read by a second on
 * the same folder, so memory alone cannot make a test pass. The file is loaded on first use, not
 * on construction, so tests plant a file, build the store, start a log capture and only then read.
 * A bad file is set aside whole (CorruptFileKeptAt), or just its bad entries are
 * (BadEntriesKeptAt).
 */
using System.Text.Json;

namespace Penvale.Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a folder of its own, so no file left by one can be loaded by
    /// another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A failed clean-up is ignored, so it cannot turn a passing test into a failing one.
        try { Directory.Delete(dir, recursive: true); } catch { }
    }

    /// <summary>
    /// Engines made without a folder share the test's own, so a second one stands for the next run
    /// of the program. The static Prefs calls in these tests act on the engine made here.
    /// </summary>
    private Engine NewEngine(string? folder = null) => new(new EngineOptions { DataFolder = folder ?? dir });

    [Fact]
    public void Values_survive_a_fresh_engine_on_the_same_folder_with_their_kinds()
    {
        var e = NewEngine();
        Prefs.SetInt("COINS", 120);
        Prefs.SetInt("Negative", int.MinValue);
        Prefs.SetFloat("LevelRecord_0", 73.25f);
        Prefs.SetFloat("Tiny", 1e-7f);
        // JSON has no number for NaN, so it needs another form in the file; the store reads the
        // string "NaN" as this value.
        Prefs.SetFloat("Missing", float.NaN);
        Prefs.SetString("GameLanguage", "en");
        Prefs.SetString("Text", "中文 \"quoted\" \n line");
        Prefs.SetString("Empty", "");
        Prefs.SetString("Escapes \"key\"", "back\\slash \t tab \r\n \u0001 \u001f \u007f 😀 end");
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
        Assert.Equal("back\\slash \t tab \r\n \u0001 \u001f \u007f 😀 end", p.GetString("Escapes \"key\""));
        // Kinds are kept: an int does not come back as a float or a string.
        Assert.Equal(PrefKind.Int, p.KindOf("COINS"));
        Assert.Equal(PrefKind.Float, p.KindOf("LevelRecord_0"));
        Assert.Equal(-1f, p.GetFloat("COINS", -1f));
        Assert.Equal("x", p.GetString("COINS", "x"));
        Assert.Equal(7, p.GetInt("GameLanguage", 7));
    }

    // Texts whose escapes fall at every place of the sixteen-byte copy, and next to its end.
    public static TheoryData<string> Utf8Texts() => new()
    {
        "",
        "plain",
        "中文 \"quoted\" \n line",
        "back\\slash \t tab \r\n \u0001 \u001f \u007f 😀 end",
        string.Concat(Enumerable.Range(0, 40).Select(i => new string('a', i) + "\"\n")),
        string.Concat(Enumerable.Range(0, 40).Select(i => new string('字', i % 7) + new string('b', i) + "\u0002\\")),
        new string('x', 15) + "\"",
        new string('x', 16) + "\"" + new string('y', 16),
        new string('x', 31) + "\u001f",
        "{\n  \"version\": 1,\n  \"levels\": [\n    {\"name\": \"关卡 3\", \"x\": 1.25}\n  ]\n}\n" + new string(' ', 100),
    };

    /// <summary>
    /// Both setters must leave the same bytes in the file. Counting from the start of the text,
    /// fifteen x put the quote at index 15, the last of the first sixteen bytes; sixteen x put it
    /// at index 16, the first of the next block; and thirty-one x put the control character at the
    /// end of the second block.
    /// </summary>
    [Theory]
    [MemberData(nameof(Utf8Texts))]
    public void A_text_given_as_UTF8_is_written_as_the_same_text_given_as_a_string_and_reads_back(string text)
    {
        // Two folders are needed, since both stores use the same default file name.
        string asText = Path.Combine(dir, "as-text"), asBytes = Path.Combine(dir, "as-bytes");
        var a = new Preferences(asText);
        a.SetString("doc \"key\"", text);
        var b = new Preferences(asBytes);
        b.SetStringUtf8("doc \"key\"", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(a.Save());
        Assert.True(b.Save());
        Assert.Equal(File.ReadAllBytes(a.FilePath), File.ReadAllBytes(b.FilePath));
        // Read from the store that was given bytes, so the text is also right before any reload;
        // the next line checks it from the file.
        Assert.Equal(text, b.GetString("doc \"key\""));
        Assert.Equal(text, new Preferences(asBytes).GetString("doc \"key\""));

        // The same text again, as bytes or as a string, is no change.
        b.SetStringUtf8("doc \"key\"", System.Text.Encoding.UTF8.GetBytes(text));
        // The save above cleared the flag, so only the repeated set could have raised it again.
        Assert.False(b.IsDirty);
        b.SetString("doc \"key\"", text);
        Assert.False(b.IsDirty);
        b.SetStringUtf8("doc \"key\"", System.Text.Encoding.UTF8.GetBytes(text + "!"));
        Assert.True(b.IsDirty);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_stored_as_text_with_replacement_characters()
    {
        var p = new Preferences(dir);
        // 0xC3 opens a two-byte sequence that the quote cannot finish, and 0xFF occurs nowhere in
        // UTF-8, so each becomes one U+FFFD. Five bytes thus give five characters, and the quote
        // survives as text instead of being swallowed by the broken sequence.
        p.SetStringUtf8("doc", [(byte)'a', 0xC3, (byte)'"', 0xFF, (byte)'b']);
        Assert.True(p.Save());
        Assert.Equal("a\uFFFD\"\uFFFDb", new Preferences(dir).GetString("doc"));
    }

    [Fact]
    public void Delete_and_unsaved_changes_behave_as_the_store_expects()
    {
        var e = NewEngine();
        var p = e.Prefs;
        Assert.Equal(-1f, p.GetFloat("LevelRecord_3", -1f));
        p.SetFloat("LevelRecord_3", 0f);
        Assert.True(p.HasKey("LevelRecord_3"));
        // A stored zero is a value and not an absence, so the default of -1 must not come back.
        Assert.Equal(0f, p.GetFloat("LevelRecord_3", -1f));
        p.DeleteKey("LevelRecord_3");
        // Deleting a key that was never set does nothing and must not throw.
        p.DeleteKey("NeverThere");
        Assert.False(p.HasKey("LevelRecord_3"));

        p.SetInt("A", 1);
        p.SetString("A", "now a string"); // one key, one value
        Assert.Equal(PrefKind.String, p.KindOf("A"));
        p.Save();
        p.SetInt("NotSaved", 5);
        Assert.Equal(5, p.GetInt("NotSaved")); // visible at once
        // Shutdown does not save: NotSaved was set after the last Save, so the next engine does
        // not find it.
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
        // Building a store on a folder that cannot be created does not throw; the trouble shows at
        // Save, which returns false and logs an error.
        var p = new Preferences(Path.Combine(blocker, "data"));
        p.SetInt("COINS", 99);
        using (var log = new Log.Capture())
        {
            Assert.False(p.Save());
            Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("Could not save preferences"));
        }
        Assert.True(p.LastSaveFailed);
        Assert.Equal(99, p.GetInt("COINS"));

        // With the blocking file gone, Save creates the missing folders itself, and the 99 still
        // held in memory is written without being set again.
        File.Delete(blocker);
        Assert.True(p.Save());
        Assert.False(p.LastSaveFailed);
        Assert.Equal(99, new Preferences(Path.Combine(blocker, "data")).GetInt("COINS"));
    }

    /// <summary>
    /// Well-formed JSON can count as corrupt too: an array at the root, or an object without
    /// "values", is handled like broken syntax.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_reported_never_overwritten(string content)
    {
        string path = Path.Combine(dir, Preferences.DefaultFileName);
        File.WriteAllText(path, content);
        var e = NewEngine();
        // Started after the engine is built, yet it must catch the error, because the file is read
        // only at the HasKey call below.
        using var log = new Log.Capture();
        Assert.False(Prefs.HasKey("COINS"));
        var aside = e.Prefs.CorruptFileKeptAt;
        Assert.NotNull(aside);
        Assert.StartsWith(path + ".corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(aside!));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(aside!));

        Prefs.SetInt("COINS", 3);
        // The new file goes to the usual path, which is free again since the corrupt one was
        // moved; the copy must keep its content.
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
        // A new value gives the second Save something to write, so it meets the same failure
        // again.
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
        // Saving goes through a temporary file, so the folder is listed to show that only the
        // final one remains.
        Assert.Equal(new[] { p.FilePath }, Directory.GetFileSystemEntries(dir));
        using var doc = JsonDocument.Parse(File.ReadAllText(p.FilePath));
        var values = doc.RootElement.GetProperty("values");
        // Each value is an object whose property name tells its kind, as in "b": {"int": 2}, which
        // is how an int stays apart from a float after loading.
        Assert.Equal(2, values.GetProperty("b").GetProperty("int").GetInt32());
        Assert.Equal(0.5f, values.GetProperty("a").GetProperty("float").GetSingle());
        Assert.Contains("文字", File.ReadAllText(p.FilePath));
    }

    [Fact]
    public void Bad_entries_are_kept_aside_without_their_values_in_the_log_and_the_good_ones_stay()
    {
        string path = Path.Combine(dir, Preferences.DefaultFileName);
        // Placed in two of the bad entries, so that the log can be searched for a value that
        // should not be there.
        const string secret = "SECRET-7731";
        // A byte-order mark, good entries, bad entries of every sort, and kinds a newer version may write.
        string text = "\uFEFF" + $$$"""
            {"version": 3, "written_by": {"build": 12},
             "values": {
              "COINS": {"int": 120},
              "LevelRecord_0": {"float": 73.5},
              "Missing": {"float": "NaN"},
              "GameLanguage": {"string": "en"},
              "NotAnInt": {"int": "{{{secret}}}"},
              "TooBig": {"int": 1e20},
              "Fraction": {"int": 1.5},
              "FloatOverflow": {"float": 1e39},
              "NotAString": {"string": 5},
              "NoKind": {},
              "Bare": "{{{secret}}}",
              "Flag": {"bool": true},
              "Wide": {"long": 12345678901, "note": "from a newer build"}
             }}
            """;
        // An entry is bad when a known kind holds a value that does not fit: text for an int, 1e20
        // beyond the int range, 1.5 not whole, 1e39 beyond the float maximum of about 3.4e38. An
        // entry with no kind, or one that is not an object, is bad too. "bool" and "long" are
        // merely unknown kinds. WriteAllText adds no byte-order mark of its own, so the one in the
        // text is the only one.
        File.WriteAllText(path, text);
        var e = NewEngine();
        using var log = new Log.Capture();
        var p = e.Prefs;

        Assert.Equal(120, p.GetInt("COINS"));
        Assert.Equal(73.5f, p.GetFloat("LevelRecord_0"));
        Assert.True(float.IsNaN(p.GetFloat("Missing")));
        Assert.Equal("en", p.GetString("GameLanguage"));
        string[] bad = { "NotAnInt", "TooBig", "Fraction", "FloatOverflow", "NotAString", "NoKind", "Bare" };
        foreach (var key in bad) Assert.False(p.HasKey(key), key);
        // Bad entries alone do not make the file corrupt, so it is not set aside as a whole.
        Assert.Null(p.CorruptFileKeptAt);

        // The bad entries, exactly as they were, in a copy beside the file; the log names them without values.
        var aside = p.BadEntriesKeptAt;
        Assert.NotNull(aside);
        using (var doc = JsonDocument.Parse(File.ReadAllText(aside!)))
        {
            var kept = doc.RootElement.GetProperty("values");
            // Both sides are sorted because the order in the copy does not matter; equality also
            // shows that no good entry was copied along.
            Assert.Equal(bad.Order(StringComparer.Ordinal), kept.EnumerateObject().Select(x => x.Name).Order(StringComparer.Ordinal));
            Assert.Equal(secret, kept.GetProperty("NotAnInt").GetProperty("int").GetString());
        }
        var error = Assert.Single(log.Entries, l => l.Level == LogLevel.Error);
        Assert.Contains(aside!, error.Message);
        foreach (var key in bad) Assert.Contains(key, error.Message);
        Assert.DoesNotContain(log.Lines, l => l.Contains(secret));

        // Entries of kinds this version does not know survive a save unchanged; the bad ones are not written back.
        Assert.True(p.HasKey("Flag"));
        // The key is present, but an unknown kind holds nothing this getter can return, so the
        // caller's default comes back.
        Assert.Equal(5, p.GetInt("Flag", 5));
        p.SetInt("COINS", 121);
        Assert.True(p.Save());
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var values = doc.RootElement.GetProperty("values");
            Assert.True(values.GetProperty("Flag").GetProperty("bool").GetBoolean());
            Assert.Equal(12345678901L, values.GetProperty("Wide").GetProperty("long").GetInt64());
            Assert.Equal("from a newer build", values.GetProperty("Wide").GetProperty("note").GetString());
            // Members outside "values" that the store does not use must survive a save as well.
            Assert.Equal(12, doc.RootElement.GetProperty("written_by").GetProperty("build").GetInt32());
            foreach (var key in bad) Assert.False(values.TryGetProperty(key, out _), key);
        }
        var again = new Preferences(dir);
        Assert.Equal(121, again.GetInt("COINS"));
        // The save left the bad entries out, so loading the file again finds nothing to keep
        // aside.
        Assert.Null(again.BadEntriesKeptAt);

        // Writing a key of an unknown kind replaces it with this version's value.
        again.SetString("Flag", "now text");
        again.Save();
        Assert.Equal("now text", new Preferences(dir).GetString("Flag"));
    }

    /// <summary>A file whose entries are all good except where the case puts bytes that are not text.</summary>
    private static (byte[] file, byte[] entry) FileWithUnreadableText(string where)
    {
        // Bad bytes are spliced in as numbers between encoded pieces, because an encoder would
        // never produce them from a string.
        byte[] Utf8(string t) => System.Text.Encoding.UTF8.GetBytes(t);
        var bad = where switch
        {
            "key" => [.. Utf8("\"LevelRecord_"), 0xFF, .. Utf8("\": {\"int\": 5}")],
            "value" => [.. Utf8("\"PlayerName\": {\"string\": \"ab"), 0xC3, .. Utf8("\"}")],
            "document" => [.. Utf8("\"SaveManager_Data\": {\"string\": \"{\\\"intData\\\": {\\\"keys\\\": [\\\"x"), 0xE2, 0x82, .. Utf8("\\\"]}}\"}")],
            "surrogate value" => Utf8("\"PlayerName\": {\"string\": \"a\\ud800b\"}"),
            "surrogate key" => Utf8("\"\\udc00\": {\"int\": 1}"),
            "unknown kind" => [.. Utf8("\"Flag\": {\"bool\": true, \"note\": \""), 0xFE, .. Utf8("\"}")],
            _ => throw new ArgumentException(where),
        };
        // The bad entry sits between two good ones, so the reader has to find where it ends and
        // carry on to reach GameLanguage.
        byte[] bytes = [.. Utf8("{\"version\": 1, \"values\": {\"COINS\": {\"int\": 120}, "), .. bad, .. Utf8(", \"GameLanguage\": {\"string\": \"en\"}}}")];
        return (bytes, bad);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("value")]
    [InlineData("document")]
    [InlineData("surrogate value")]
    [InlineData("surrogate key")]
    [InlineData("unknown kind")]
    public void An_entry_that_is_not_valid_text_is_kept_aside_byte_for_byte_and_the_rest_stays_in_use(string where)
    {
        string path = Path.Combine(dir, Preferences.DefaultFileName);
        var (bytes, entry) = FileWithUnreadableText(where);
        File.WriteAllBytes(path, bytes);
        var p = new Preferences(dir);
        using var log = new Log.Capture();
        Assert.Equal(120, p.GetInt("COINS"));
        Assert.Equal("en", p.GetString("GameLanguage"));
        // COINS and GameLanguage remain. An entry of unknown kind is normally kept, but not when
        // its text is unreadable.
        Assert.Equal(2, p.Count);
        var aside = p.BadEntriesKeptAt;
        Assert.NotNull(aside);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(aside!));

        // The copy holds the entry exactly as it was, so saving over the file loses nothing.
        var kept = File.ReadAllBytes(aside!);
        // Compares bytes, because decoding would turn the bad ones into replacement characters and
        // hide a copy that differs.
        Assert.True(kept.AsSpan().IndexOf(entry) >= 0, "the bad entry is not in the copy as it was");
        p.SetInt("COINS", 121);
        Assert.True(p.Save());
        var again = new Preferences(dir);
        Assert.Equal(121, again.GetInt("COINS"));
        Assert.Equal("en", again.GetString("GameLanguage"));
        Assert.Null(again.BadEntriesKeptAt);
    }

    [Fact]
    public void Text_that_breaks_the_file_itself_sets_the_whole_file_aside_and_nothing_half_read_stays()
    {
        string path = Path.Combine(dir, Preferences.DefaultFileName);
        // 0xFF stands between members of the root object, outside any entry, so no single entry
        // can be cut out to save the rest. COINS comes before it and is well formed, but must not
        // stay in use either.
        byte[] bytes = [.. "{\"version\": 1, \"values\": {\"COINS\": {\"int\": 120}}, "u8, 0xFF, .. "}"u8];
        File.WriteAllBytes(path, bytes);
        var p = new Preferences(dir);
        Assert.False(p.HasKey("COINS"));
        Assert.Equal(bytes, File.ReadAllBytes(p.CorruptFileKeptAt!));
    }

    /// <summary>
    /// A plain read of these would not finish: the two devices give bytes without end, and opening
    /// a FIFO for reading waits for a writer. The store has to notice what stands at the path
    /// without reading it through.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public async Task Something_other_than_a_file_at_the_file_s_name_is_set_aside_at_once(string target)
    {
        string path = Path.Combine(dir, Preferences.DefaultFileName);
        if (target == "fifo")
        {
            // Needs the Unix mkfifo command. The exit code is checked so that a FIFO that was not
            // made fails here and not as a puzzling result further down.
            using var mk = System.Diagnostics.Process.Start("mkfifo", path)!;
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        else File.CreateSymbolicLink(path, target);
        var p = new Preferences(dir);
        using var log = new Log.Capture();
        // A read that never ends fails the test by its time limit instead of hanging the run.
        Assert.False(await Task.Run(() => p.HasKey("COINS")).WaitAsync(TimeSpan.FromSeconds(20)));
        var aside = p.CorruptFileKeptAt;
        Assert.NotNull(aside);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("not a regular file") && l.Message.Contains(aside!));
        // The link itself (or the FIFO) was moved; what it points at is untouched, and the game saves normally.
        if (target != "fifo") Assert.Equal(target, new FileInfo(aside!).LinkTarget);
        p.SetInt("COINS", 4);
        Assert.True(p.Save());
        Assert.Equal(4, new Preferences(dir).GetInt("COINS"));
    }

    /// <summary>
    /// The file name has 245 characters, within the common limit of 255, but twelve hex digits and
    /// ".tmp" more would make at least 261. So the final name is allowed while a temporary one
    /// beside it is not.
    /// </summary>
    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_though_each_try_uses_a_new_temporary_name()
    {
        // A file name so long that no temporary name beside it can be made: every save fails, for root too.
        var p = new Preferences(dir, new string('p', 240) + ".json");
        using var log = new Log.Capture();
        for (int i = 0; i < 9; i++)
        {
            // The value changes each round, so every save has something to write and fails anew.
            p.SetInt("COINS", i);
            Assert.False(p.Save());
        }
        var error = Assert.Single(log.Entries, l => l.Level == LogLevel.Error);
        // The random part must stay out of the message: with it, the nine failures would give nine
        // different texts, and comparing messages could not recognise a repeat.
        Assert.DoesNotMatch(@"[0-9a-f]{12}\.tmp", error.Message);
    }
}
