/*
 * Checks SaveManager, which keeps string, int, float and bool maps plus a list of custom levels in
 * one JSON document stored under SaveManager.PrefKey. Tests change data through the manager, then
 * look at the document in the live store, on disk, or through a new manager after g.Restart().
 * Others plant a document first, and this must happen before SaveManager.Instance is touched,
 * because the first use creates the manager and loads the text. Log captures check the exact
 * messages, so their wording is part of what is tested.
 */
using System.Text.Json;
using CustomLevel;
using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Storage;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees the engine,
    /// store or data folder state left by another. Dispose then ends that engine.
    /// </summary>
    private readonly GameTestEngine g = new();
    public void Dispose() => g.Dispose();

    /// <summary>
    /// StoredText is the document as the running store holds it, and DiskText is the one read again
    /// from the saved preferences. Comparing against the second proves that a change was flushed
    /// and not merely set.
    /// </summary>
    private string StoredText => g.Store.GetString(SaveManager.PrefKey);
    private string DiskText => g.ReadPrefsFromDisk().GetString(SaveManager.PrefKey);

    [Fact]
    public void A_fresh_install_creates_the_manager_on_first_use_with_its_log_lines()
    {
        // The capture has to start before the first use of Instance, since creation itself logs.
        // The expected order shows that loading is finished before the "created" line is written.
        using var log = new Log.Capture();
        var sm = SaveManager.Instance;
        Assert.Same(sm, SaveManager.Instance);
        Assert.True(sm.IsInitialized);
        Assert.Equal("SaveManager", sm.Owner.Name);
        Assert.Equal(new[]
        {
            "[SaveManager] 保存文件不存在，将创建新的保存数据",
            "[SaveManager] 从文件加载了 0 个保存的数据项",
            "[SaveManager] 创建了新的SaveManager实例",
        }, log.Lines);
        Assert.True(sm.LoadBool("isMagnifierOn", true));
        Assert.False(g.Store.HasKey(SaveManager.PrefKey)); // reading writes nothing
    }

    /// <summary>
    /// A data folder written by an earlier version (the document built by reflection, before its source-generated
    /// form): every kind of value reads back, and writing the document again gives the same text to the byte.
    /// </summary>
    [Fact]
    public void A_document_written_by_an_earlier_version_reads_back_and_is_written_again_byte_for_byte()
    {
        // The golden document is found next to this source file, not in the build output, so the
        // test needs the source tree at the path it was compiled from.
        string golden = Path.Combine(Path.GetDirectoryName(Here())!, "Golden", "prefs-with-save-document.json");
        Directory.CreateDirectory(g.DataFolder);
        File.Copy(golden, Path.Combine(g.DataFolder, Preferences.DefaultFileName), overwrite: true);
        g.Restart();
        // Taken before the manager exists, so it is the golden text itself and not something the
        // manager has already rewritten.
        string before = StoredText;
        var sm = SaveManager.Instance;
        Assert.Equal("p-1 \"玩家\" <&> \u00e9\t\\", sm.LoadString("PlayerID"));
        Assert.Equal("", sm.LoadString("empty", "absent"));
        Assert.Equal(int.MinValue, sm.LoadInt("neg"));
        // The floats are compared without a tolerance. The largest and smallest positive values
        // and 1/3 therefore fail if the document's number text loses any precision.
        Assert.Equal(new[] { 0.1f, float.MaxValue, float.Epsilon, 1f / 3f }, new[] { "Test_Float", "big", "tiny", "third" }.Select(k => sm.LoadFloat(k)));
        Assert.False(sm.LoadBool("isMagnifierOn", true));
        Assert.True(sm.LoadBool("Unlocked_body_classic"));
        var level = Assert.Single(sm.LoadCustomLevels());
        Assert.Equal(CustomLevel.CustomLevelJsonTests.Sample().ToJson(indented: false), level.ToJson(indented: false));

        // A change and its undoing make the document be written again, from the maps just read.
        sm.SaveInt("SIGN_IN_PROGRESS", 4);
        // The golden document must already hold 3 under this key: going to 4 and back restores the
        // content while still forcing the text to be built anew. Any other stored value would make
        // the final comparison fail.
        sm.SaveInt("SIGN_IN_PROGRESS", 3);
        Assert.True(sm.SaveAllData());
        // Running a frame gives a write that was held back for the frame's end time to reach the
        // disk before DiskText is read.
        g.Frames(1);
        Assert.Equal(before, DiskText);
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, which is why callers must leave
    /// the argument out.
    /// </summary>
    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    /// <summary>
    /// One entry per map is enough to fix the layout: parallel "keys" and "values" arrays,
    /// two-space indents, and the four maps ahead of customLevels. An empty level list is written
    /// as [] and not left out.
    /// </summary>
    [Fact]
    public void The_document_has_the_exact_indented_shape_and_member_order()
    {
        var sm = SaveManager.Instance;
        sm.SaveString("PlayerID", "p-1");
        sm.SaveInt("SIGN_IN_PROGRESS", 3);
        sm.SaveFloat("Test_Float", 0.5f);
        sm.SaveBool("isMagnifierOn", false);
        string expected = """
            {
              "stringData": {
                "keys": [
                  "PlayerID"
                ],
                "values": [
                  "p-1"
                ]
              },
              "intData": {
                "keys": [
                  "SIGN_IN_PROGRESS"
                ],
                "values": [
                  3
                ]
              },
              "floatData": {
                "keys": [
                  "Test_Float"
                ],
                "values": [
                  0.5
                ]
              },
              "boolData": {
                "keys": [
                  "isMagnifierOn"
                ],
                "values": [
                  false
                ]
              },
              "customLevels": []
            }
            """;
        // The raw literal takes its line endings from this source file, which depend on the
        // checkout, so both sides are brought to "\n" first.
        Assert.Equal(expected.ReplaceLineEndings("\n"), StoredText.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// No test code calls Save here: DiskText is read straight after the first string and again
    /// after the levels, so the manager itself must flush. The restart then proves that the values
    /// come from the file, with NotSame ruling out a manager that simply lived on.
    /// </summary>
    [Fact]
    public void Every_change_is_on_disk_at_once_and_reads_back_after_a_restart()
    {
        var sm = SaveManager.Instance;
        sm.SaveString("PlayerID", "player-42");
        Assert.Contains("player-42", DiskText); // a killed game keeps it
        sm.SaveInt("vote_abc", 2);
        sm.SaveFloat("F", 1.25f);
        sm.SaveBool("Unlocked_body_3", true);
        sm.SaveLevelVoteStates("srv9", 1);
        var level = new CustomLevelData { uniqueId = "u1", levelName = "桥" };
        level.elements.Add(new CustomLevelData.LevelElementData { elementType = "Car", prefabName = "Car", properties = new() { ["colorIndex"] = "2" } });
        sm.SaveCustomLevels(new List<CustomLevelData> { level });
        Assert.Contains("\"colorIndex\"", DiskText);

        g.Restart();
        var again = SaveManager.Instance;
        Assert.NotSame(sm, again);
        Assert.Equal("player-42", again.LoadString("PlayerID"));
        Assert.Equal(2, again.LoadInt("vote_abc"));
        Assert.Equal(1, again.LoadLevelVoteStates("srv9"));
        Assert.Equal(1.25f, again.LoadFloat("F"));
        Assert.True(again.LoadBool("Unlocked_body_3"));
        var levels = again.LoadCustomLevels();
        Assert.Single(levels);
        Assert.Equal("桥", levels[0].levelName);
        Assert.Equal("2", levels[0].elements[0].properties["colorIndex"]);
    }

    /// <summary>
    /// Keys and values are matched by position. For keys a, b, a with values 1, 2, 3 the pairs are
    /// a=1, b=2, a=3, and the last one replaces the first, giving a=3, b=2. A key without a value,
    /// or a value without a key, is ignored; a missing or null part gives an empty map, and member
    /// order and spacing do not matter.
    /// </summary>
    [Theory]
    [InlineData("""{"intData":{"keys":["a","b","a"],"values":[1,2,3]}}""", "a=3,b=2")]
    [InlineData("""{"intData":{"keys":["a","b","c"],"values":[1,2]}}""", "a=1,b=2")]
    [InlineData("""{"intData":{"keys":["a"],"values":[1,2,3]}}""", "a=1")]
    [InlineData("""{"intData":{"keys":["a"]}}""", "")]
    [InlineData("""{"intData":null,"stringData":{"keys":[],"values":[]}}""", "")]
    [InlineData("{}", "")]
    [InlineData("""  {  "intData" : { "values" : [ 7 ] , "keys" : [ "z" ] } }  """, "z=7")]
    public void Stored_maps_load_pairwise_with_the_later_duplicate_winning(string stored, string expected)
    {
        g.Store.SetString(SaveManager.PrefKey, stored);
        var sm = SaveManager.Instance;
        // The default -1 marks an absent key, so the planted values must not be negative. The
        // result is listed in the fixed order a, b, c, z, whatever order the map has.
        string Read(string k) => sm.LoadInt(k, -1) is var v && v >= 0 ? $"{k}={v}" : "";
        var got = string.Join(",", new[] { "a", "b", "c", "z" }.Select(Read).Where(s => s.Length > 0));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// "c" has no value to pair with and is lost on loading. Saving "d" rewrites the document from
    /// the maps in memory, so the keys become a, b, d, with the loaded ones keeping their order.
    /// </summary>
    [Fact]
    public void A_surplus_key_is_dropped_by_the_next_write()
    {
        g.Store.SetString(SaveManager.PrefKey, """{"intData":{"keys":["a","b","c"],"values":[1,2]}}""");
        SaveManager.Instance.SaveInt("d", 4);
        using var doc = JsonDocument.Parse(StoredText);
        var keys = doc.RootElement.GetProperty("intData").GetProperty("keys").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(new[] { "a", "b", "d" }, keys);
    }

    /// <summary>
    /// The three texts fail in different ways: not JSON at all, a string where an int belongs, and
    /// the valid JSON text null, which yields no object. The check accepts either the error with
    /// its stack trace or the warning, without tying a text to one of them.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"intData\": {\"keys\": [\"a\"], \"values\": [\"x\"]}}")]
    [InlineData("null")]
    public void An_unreadable_document_is_logged_kept_aside_and_only_then_replaced(string stored)
    {
        g.Store.SetString(SaveManager.PrefKey, stored);
        // The planted text is flushed so that DiskText can later show that loading alone left it
        // in place.
        g.Store.Save();
        using var log = new Log.Capture();
        var sm = SaveManager.Instance;
        Assert.Contains(log.Entries, l => (l.Level == LogLevel.Error && l.Message.StartsWith("[SaveManager] 加载保存数据失败: ") && l.Message.Contains("\n堆栈跟踪: "))
                                          || (l.Level == LogLevel.Warning && l.Message == "[SaveManager] 反序列化失败，创建新的保存数据"));
        Assert.Contains("[SaveManager] 从文件加载了 0 个保存的数据项", log.Lines);
        var backups = Directory.GetFiles(g.DataFolder, "SaveManager_Data.unreadable-*.txt");
        Assert.Single(backups);
        Assert.Equal(stored, File.ReadAllText(backups[0]));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains(backups[0]));
        Assert.Equal(stored, DiskText); // untouched until the next change

        // The first change is what replaces the bad document. The maps started empty, so this
        // entry sits at index 0, and the copy kept aside must still hold the old text afterwards.
        sm.SaveInt("COINS_SHADOW", 1);
        using var doc = JsonDocument.Parse(DiskText);
        Assert.Equal(1, doc.RootElement.GetProperty("intData").GetProperty("values")[0].GetInt32());
        Assert.Equal(stored, File.ReadAllText(backups[0]));
    }

    /// <summary>
    /// Unlike the unreadable texts, these parse, so whatever fits is used while the full text is
    /// still copied aside. expectedA is 1 where "a" has a partner in values and -1, the default,
    /// where it cannot be read. In the third row "a" pairs with 1, yet the surplus "b" is enough to
    /// count as another shape, because the next write would lose it.
    /// </summary>
    [Theory]
    [InlineData("""{"version": 2, "intData": {"keys": ["a"], "values": [1]}}""", 1)]
    [InlineData("""{"intData": {"a": 1, "b": 2}}""", -1)]
    [InlineData("""{"intData": {"keys": ["a", "b"], "values": [1]}}""", 1)]
    [InlineData("""{"intData": {"keys": ["a"], "values": [1], "more": [2]}}""", 1)]
    [InlineData("""{"intData": {"values": [1, 2]}}""", -1)]
    [InlineData("""{"profile": {"coins": 5}, "customLevels": []}""", -1)]
    public void A_document_of_another_shape_is_kept_aside_and_logged_before_anything_overwrites_it(string stored, int expectedA)
    {
        g.Store.SetString(SaveManager.PrefKey, stored);
        g.Store.Save();
        using var log = new Log.Capture();
        var sm = SaveManager.Instance;
        Assert.Equal(expectedA, sm.LoadInt("a", -1)); // what could be read is in use
        var backups = Directory.GetFiles(g.DataFolder, "SaveManager_Data.unreadable-*.txt");
        Assert.Equal(stored, File.ReadAllText(Assert.Single(backups)));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[SaveManager] 保存数据的格式与预期不同"));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains(backups[0]));
        sm.SaveInt("b", 2);
        Assert.Equal(stored, File.ReadAllText(backups[0]));
    }

    /// <summary>
    /// The three loads follow one another without a pause, so a copy named by the time to the
    /// second alone would overwrite an earlier one. The first text is loaded by Instance, the other
    /// two by calling Initialize again on the same manager.
    /// </summary>
    [Fact]
    public void Every_unreadable_text_keeps_its_own_copy_even_within_one_second()
    {
        string[] texts = { "not json at all", """{"version": 9}""", "[1, 2]" };
        g.Store.SetString(SaveManager.PrefKey, texts[0]);
        var sm = SaveManager.Instance;
        foreach (var t in texts.Skip(1))
        {
            g.Store.SetString(SaveManager.PrefKey, t);
            sm.Initialize(); // loads again
        }
        var kept = Directory.GetFiles(g.DataFolder, "SaveManager_Data.unreadable-*.txt").Select(File.ReadAllText);
        // Directory.GetFiles promises no order, so both sides are sorted the same way before they
        // are compared.
        Assert.Equal(texts.Order(StringComparer.Ordinal), kept.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// ClearAll leaves a document whose maps are all empty. It has the expected shape, so loading
    /// it after the restart must not be taken for an unreadable one and leave a copy behind.
    /// </summary>
    [Fact]
    public void A_document_with_nothing_in_it_is_not_kept_aside()
    {
        var sm = SaveManager.Instance;
        sm.SaveInt("a", 1);
        sm.ClearAll();
        g.Restart();
        Assert.Equal(-1, SaveManager.Instance.LoadInt("a", -1));
        Assert.Empty(Directory.GetFiles(g.DataFolder, "SaveManager_Data.unreadable-*"));
    }

    /// <summary>
    /// Runs the id through saving, loading, deleting, the statistics and a reload from disk while
    /// one capture spans the restart. Storing 5 under the same key in the int map makes the delete
    /// deal with two maps.
    /// </summary>
    [Fact]
    public void The_player_id_never_reaches_the_log()
    {
        const string id = "SECRET-PLAYER-7731";
        using var log = new Log.Capture();
        var sm = SaveManager.Instance;
        sm.SaveString("PlayerID", id);
        Assert.Equal(id, sm.LoadString("PlayerID"));
        sm.HasKey("PlayerID");
        sm.SaveInt("PlayerID", 5); // same key in another map
        g.Restart();
        var again = SaveManager.Instance;
        again.LoadString("PlayerID");
        again.DeleteKey("PlayerID");
        again.PrintSaveDataStats();
        Assert.DoesNotContain(log.Lines, l => l.Contains(id));
        // Guards against an empty pass: the loading message must have been logged, so the check
        // above really looked at the lines where the document could have leaked.
        Assert.Contains(log.Lines, l => l.Contains("成功加载JSON数据"));
    }

    /// <summary>
    /// Rows hold the operation's name, the call, its result and the error line. Methods without a
    /// result return null from the lambda, loads must hand back the caller's default, and SaveFloat
    /// passes null to show that it is treated like an empty key.
    /// </summary>
    public static TheoryData<string, Func<SaveManager, object?>, object?, string> EmptyKeyCases => new()
    {
        { "SaveString", s => { s.SaveString("", "v"); return null; }, null, "[SaveManager] 保存字符串失败：键为空" },
        { "LoadString", s => s.LoadString("", "d"), "d", "[SaveManager] 加载字符串失败：键为空" },
        { "SaveInt", s => { s.SaveInt("", 1); return null; }, null, "[SaveManager] 保存整数失败：键为空" },
        { "LoadInt", s => s.LoadInt("", 7), 7, "[SaveManager] 加载整数失败：键为空" },
        { "SaveFloat", s => { s.SaveFloat(null!, 1f); return null; }, null, "[SaveManager] 保存浮点数失败：键为空" },
        { "LoadFloat", s => s.LoadFloat("", 2f), 2f, "[SaveManager] 加载浮点数失败：键为空" },
        { "SaveBool", s => { s.SaveBool("", true); return null; }, null, "[SaveManager] 保存布尔值失败：键为空" },
        { "LoadBool", s => s.LoadBool("", true), true, "[SaveManager] 加载布尔值失败：键为空" },
        { "DeleteKey", s => { s.DeleteKey(""); return null; }, null, "[SaveManager] 删除键失败：键为空" },
        { "HasKey", s => s.HasKey(""), false, "[SaveManager] 检查键失败：键为空" },
        { "SaveLevelVoteStates", s => { s.SaveLevelVoteStates("", 1); return null; }, null, "[SaveManager] 保存投票状态失败：关卡ID为空" },
        { "LoadLevelVoteStates", s => s.LoadLevelVoteStates(""), 0, "[SaveManager] 加载投票状态失败：关卡ID为空" },
    };

    [Theory]
    [MemberData(nameof(EmptyKeyCases))]
    public void An_empty_key_is_refused_with_its_error_and_writes_nothing(string op, Func<SaveManager, object?> act, object? expected, string error)
    {
        // The manager is created before the capture starts; otherwise its creation lines would be
        // in the log and the check for exactly one line would fail.
        var sm = SaveManager.Instance;
        using var log = new Log.Capture();
        Assert.True(Equals(expected, act(sm)), op);
        Assert.Equal(new[] { error }, log.Lines);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
        Assert.False(g.Store.HasKey(SaveManager.PrefKey));
    }

    /// <summary>
    /// The keys and ids are not empty here, so a refusal comes from the missing initialisation and
    /// not from the empty-key check. Loads fall back to the default or an empty list, and the
    /// messages name the key where there is one.
    /// </summary>
    public static TheoryData<string, Func<SaveManager, object?>, object?, string> NotReadyCases => new()
    {
        { "SaveString", s => { s.SaveString("k", "v"); return null; }, null, "[SaveManager] 尝试在未初始化时保存字符串: k" },
        { "LoadInt", s => s.LoadInt("k", 7), 7, "[SaveManager] 尝试在未初始化时加载整数: k" },
        { "SaveBool", s => { s.SaveBool("k", true); return null; }, null, "[SaveManager] 尝试在未初始化时保存布尔值: k" },
        { "HasKey", s => s.HasKey("k"), false, "[SaveManager] 尝试在未初始化时检查键: k" },
        { "DeleteKey", s => { s.DeleteKey("k"); return null; }, null, "[SaveManager] 尝试在未初始化时删除键: k" },
        { "LoadLevelVoteStates", s => s.LoadLevelVoteStates("L"), 0, "[SaveManager] 尝试在未初始化时加载投票状态: L" },
        { "ClearAll", s => { s.ClearAll(); return null; }, null, "[SaveManager] 尝试在未初始化时清空所有数据" },
        { "SaveCustomLevels", s => { s.SaveCustomLevels(new()); return null; }, null, "[SaveManager] SaveManager尚未初始化，无法保存自定义关卡" },
        { "LoadCustomLevels", s => s.LoadCustomLevels().Count, 0, "[SaveManager] SaveManager尚未初始化，返回空列表" },
        { "AddCustomLevel", s => { s.AddCustomLevel(new CustomLevelData()); return null; }, null, "[SaveManager] SaveManager尚未初始化，无法添加自定义关卡" },
        { "RemoveCustomLevel", s => s.RemoveCustomLevel("x"), false, "[SaveManager] SaveManager尚未初始化，无法删除自定义关卡" },
        { "PrintSaveDataStats", s => { s.PrintSaveDataStats(); return null; }, null, "[SaveManager] 尝试在未初始化时获取统计信息" },
        { "SaveAllData", s => { s.SaveAllData(); return null; }, null, "[SaveManager] SaveManager尚未初始化，跳过保存" },
    };

    [Theory]
    [MemberData(nameof(NotReadyCases))]
    public void Before_creation_finished_every_operation_refuses_with_a_warning(string op, Func<SaveManager, object?> act, object? expected, string warning)
    {
        SaveManager early;
        // While this scope is open the component exists but its creation has not finished, which
        // is the state under test. The call and its checks must stay inside the block.
        using (g.Engine.DeferCreation())
        {
            early = new SceneObject("SaveManager").AddComponent<SaveManager>();
            using var log = new Log.Capture();
            Assert.True(Equals(expected, act(early)), op);
            Assert.Equal(new[] { warning }, log.Lines);
            Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
        }
        // Checked after the deferred creation has been let through, so it also shows that the
        // refused change was not kept and written later.
        Assert.False(g.Store.HasKey(SaveManager.PrefKey));
    }

    /// <summary>
    /// "Same" lives in both the int and the string map, so HasKey turning false after one DeleteKey
    /// proves that both entries went.
    /// </summary>
    [Fact]
    public void Delete_removes_the_key_from_every_map_and_rewrites_only_when_something_went()
    {
        var sm = SaveManager.Instance;
        sm.SaveInt("Same", 1);
        sm.SaveString("Same", "s");
        sm.SaveBool("OnlyBool", true);
        Assert.True(sm.HasKey("Same"));
        using var log = new Log.Capture();
        sm.DeleteKey("OnlyBool");
        Assert.Contains("[SaveManager] 删除键成功: OnlyBool", log.Lines);
        Assert.DoesNotContain("OnlyBool", DiskText);
        sm.DeleteKey("Same");
        Assert.False(sm.HasKey("Same"));
        // Taken now because the marker is about to replace the document under the same key. The
        // manager works from its maps in memory, so overwriting the store's text does not disturb
        // it.
        string before = DiskText;
        g.Store.SetString(SaveManager.PrefKey, "marker"); // a rewrite would replace this
        sm.DeleteKey("NoSuchKey");
        Assert.Contains("[SaveManager] 键不存在，无需删除: NoSuchKey", log.Lines);
        Assert.Equal("marker", StoredText);
        Assert.DoesNotContain("\"Same\"", before);
    }

    /// <summary>
    /// The coins have their own key in the store, outside the manager's document, so clearing the
    /// manager must leave them at 30.
    /// </summary>
    [Fact]
    public void ClearAll_empties_the_maps_and_keeps_the_custom_levels()
    {
        var sm = SaveManager.Instance;
        sm.SaveInt("a", 1);
        sm.SaveString("b", "x");
        sm.AddCustomLevel(new CustomLevelData { levelName = "L1" });
        g.Store.SetInt("COINS", 30);
        using var log = new Log.Capture();
        sm.ClearAll();
        Assert.Contains("[SaveManager] 所有保存数据已清空", log.Lines);
        Assert.False(sm.HasKey("a"));
        Assert.Equal(1, sm.GetCustomLevelsCount());
        Assert.Equal(30, g.Store.GetInt("COINS"));
        using var doc = JsonDocument.Parse(DiskText);
        Assert.Equal(0, doc.RootElement.GetProperty("intData").GetProperty("keys").GetArrayLength());
        Assert.Equal("L1", doc.RootElement.GetProperty("customLevels")[0].GetProperty("levelName").GetString());
    }

    /// <summary>
    /// Adding a2 takes over the place of the first "A", so the order stays A, B instead of becoming
    /// B, A. LoadCustomLevels returns a new list holding the manager's own level objects: setting
    /// carCount on an item changes the manager's data, while clearing the list does not.
    /// </summary>
    [Fact]
    public void Custom_levels_are_replaced_by_name_appended_removed_and_shared_with_callers()
    {
        var sm = SaveManager.Instance;
        var a = new CustomLevelData { levelName = "A", carCount = 1 };
        var b = new CustomLevelData { levelName = "B" };
        sm.AddCustomLevel(a);
        sm.AddCustomLevel(b);
        var a2 = new CustomLevelData { levelName = "A", carCount = 3 };
        using (var log = new Log.Capture())
        {
            sm.AddCustomLevel(a2);
            Assert.Contains("[SaveManager] 更新了自定义关卡: A", log.Lines);
        }
        var list = sm.LoadCustomLevels();
        Assert.Equal(new[] { "A", "B" }, list.Select(l => l.levelName));
        Assert.Same(a2, list[0]);
        Assert.NotSame(list, sm.LoadCustomLevels());
        list[1].carCount = 5; // shared objects
        Assert.Equal(5, sm.LoadCustomLevels()[1].carCount);
        list.Clear(); // but the caller's own list
        Assert.Equal(2, sm.GetCustomLevelsCount());
        Assert.True(sm.RemoveCustomLevel("B"));
        using (var log = new Log.Capture())
        {
            Assert.False(sm.RemoveCustomLevel("B"));
            Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message == "[SaveManager] 未找到要删除的自定义关卡: B");
        }
        // "B" was removed and a2 replaced the first "A", so a single level with carCount 3 must
        // come back from disk.
        g.Restart();
        Assert.Equal(3, SaveManager.Instance.LoadCustomLevels().Single().carCount);
    }

    /// <summary>
    /// Covers a level with no elements member, one whose parts are null, and a complete one. The
    /// faulty levels get empty lists or default objects instead of failing the whole load, and the
    /// keys and values arrays of serializedProperties become the properties dictionary.
    /// </summary>
    [Fact]
    public void A_level_without_an_elements_list_loads_as_empty_and_the_others_are_kept()
    {
        g.Store.SetString(SaveManager.PrefKey, """
            {"customLevels": [
              {"levelName": "broken", "uniqueId": "u0"},
              {"levelName": "holes", "elements": null, "settings": null, "statistics": null, "author": null},
              {"levelName": "good", "elements": [{"elementType": "Spring", "serializedProperties": {"keys": ["strengthPercent"], "values": ["150"]}}]}
            ]}
            """);
        using var log = new Log.Capture();
        var sm = SaveManager.Instance;
        var levels = sm.LoadCustomLevels();
        Assert.Equal(new[] { "broken", "holes", "good" }, levels.Select(l => l.levelName));
        Assert.Empty(levels[0].elements);
        Assert.NotNull(levels[1].settings);
        Assert.Equal("150", levels[2].elements[0].properties["strengthPercent"]);
        Assert.Empty(levels[1].elements);
        Assert.Contains("[SaveManager] 加载了 3 个自定义关卡", log.Lines);

        sm.SaveCustomLevels(levels); // and they save again, without nulls
        // The search text relies on the indented format, which puts a space after the colon.
        Assert.DoesNotContain(": null", DiskText);
        g.Restart();
        Assert.Equal(3, SaveManager.Instance.GetCustomLevelsCount());
    }

    /// <summary>
    /// The manager made first must survive both the scene load and the arrival of a rival. The
    /// duplicate notices the existing instance and destroys itself, and the frame lets that finish
    /// before the count.
    /// </summary>
    [Fact]
    public void A_second_manager_in_a_scene_destroys_itself()
    {
        var first = SaveManager.Instance;
        g.Engine.Scenes.Register("S", _ => new SceneObject("SaveManager").AddComponent<SaveManager>());
        using var log = new Log.Capture();
        g.Engine.Scenes.LoadNow("S");
        g.Frames(1);
        Assert.Contains("[SaveManager] 发现重复的SaveManager实例，销毁当前实例", log.Lines);
        Assert.Same(first, SaveManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<SaveManager>());
    }
}
