/*
 * Pins down how the key-value store comes into being, what its get, set and delete calls return,
 * and when its values reach the disk. A GameTestEngine made inside each test supplies the running
 * engine and, unless built with withStore: false, a PlayerPrefsDataManager as the store. The
 * creation tests load scenes and compare instances, while the Cases table drives one theory
 * through an arrange and an act delegate per row. The last two tests read values back after a
 * restart or straight from the saved preferences.
 */
using Penvale.Engine;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Storage;

public sealed class KeyValueStoreTests
{
    /// <summary>
    /// Notes which store instance is visible at the moment a scene component is created. The field
    /// is static because the scene's factory makes the component and the test holds no reference to
    /// it.
    /// </summary>
    private sealed class Probe : Component
    {
        public static KeyValueDataManagerBase? SeenAtCreation;
        protected override void OnCreate() => SeenAtCreation = KeyValueDataManagerBase.Instance;
    }

    [Fact]
    public void The_store_exists_before_the_first_scene_component_and_stays_the_same_object()
    {
        using var g = new GameTestEngine();
        var scenes = g.Engine.Scenes;
        scenes.Register("First", _ => new SceneObject("probe").AddComponent<Probe>());
        scenes.Register("Second", _ => new SceneObject("probe").AddComponent<Probe>());
        Probe.SeenAtCreation = null;
        scenes.LoadNow("First");
        var first = Probe.SeenAtCreation;
        Assert.NotNull(first);
        Assert.IsType<PlayerPrefsDataManager>(first);
        // Without this reset the first scene's value would still be there, and the Same check
        // below would pass even if the second probe never ran.
        Probe.SeenAtCreation = null;
        scenes.LoadNow("Second");
        Assert.Same(first, Probe.SeenAtCreation);
        Assert.True(first!.IsAlive);
        PlayerPrefsDataManager.Initialize(); // a second call changes nothing
        Assert.Single(SceneObject.FindObjectsOfType<PlayerPrefsDataManager>());
    }

    /// <summary>
    /// The scene's factory adds a store while one already exists. The frame run after loading lets
    /// the duplicate's removal finish before the live stores are counted.
    /// </summary>
    [Fact]
    public void A_second_store_brought_by_a_scene_destroys_itself()
    {
        using var g = new GameTestEngine();
        var original = KeyValueDataManagerBase.Instance;
        g.Engine.Scenes.Register("WithStore", _ => new SceneObject("PlayerPrefsDataManager").AddComponent<PlayerPrefsDataManager>());
        g.Engine.Scenes.LoadNow("WithStore");
        g.Frames(1);
        Assert.Same(original, KeyValueDataManagerBase.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<PlayerPrefsDataManager>());
    }

    /// <summary>
    /// Instance is read twice on purpose: the second read would find a store if the first had made
    /// one as a side effect.
    /// </summary>
    [Fact]
    public void Without_initialisation_there_is_no_store_and_none_is_made()
    {
        using var g = new GameTestEngine(withStore: false);
        Assert.Null(KeyValueDataManagerBase.Instance);
        Assert.Null(KeyValueDataManagerBase.Instance);
    }

    /// <summary>
    /// The member names and their order show up in the stored JSON, so renaming or reordering them
    /// breaks the "object stored compact" row.
    /// </summary>
    public sealed class Item { public string name = ""; public int count; }

    /// <summary>
    /// Rows hold a label, a setup step, a read and the expected result. Results are compared as
    /// boxed objects, so the type counts as well as the value: GetFloat must be matched by 0f, as a
    /// boxed int 0 is not equal to it. The paired LevelRecord_0 rows tell "never set" (-1, the
    /// default) from "set to 0" (0).
    /// </summary>
    public static TheoryData<string, Action<KeyValueDataManagerBase>, Func<KeyValueDataManagerBase, object?>, object?> Cases => new()
    {
        { "unlock-ad flag on a fresh install", _ => { }, s => s.GetInt("LevelUnlockAd_3"), 0 },
        { "absent record with a negative default", _ => { }, s => s.GetFloat("LevelRecord_0", -1f), -1f },
        { "record set to 0 reads 0", s => s.SetFloat("LevelRecord_0", 0f), s => s.GetFloat("LevelRecord_0", -1f), 0f },
        { "record set to 0 has a key", s => s.SetFloat("LevelRecord_0", 0f), s => s.HasKey("LevelRecord_0"), true },
        { "delete of an absent key", s => s.DeleteKey("Nothing"), s => s.HasKey("Nothing"), false },
        { "absent string default", _ => { }, s => s.GetString("TransportLevelPrefab"), "" },
        { "unsaved value read at once", s => s.SetString("BombLevelPrefab", "B1"), s => s.GetString("BombLevelPrefab"), "B1" },
        { "flag cleared by delete", s => { s.SetInt("EndlessUnlocked", 1); s.DeleteKey("EndlessUnlocked"); }, s => s.GetInt("EndlessUnlocked"), 0 },
        { "set object then absent object deletes", s => { s.SetObject("Obj", new Item { name = "a" }); s.SetObject<Item?>("Obj", null); }, s => s.HasKey("Obj"), false },
        { "object round trip", s => s.SetObject("Obj", new Item { name = "甲", count = 2 }), s => ((PlayerPrefsDataManager)s).GetObject<Item>("Obj")!.name + ((PlayerPrefsDataManager)s).GetObject<Item>("Obj")!.count, "甲2" },
        { "object stored compact", s => s.SetObject("Obj", new Item { name = "a", count = 1 }), s => s.GetString("Obj"), "{\"name\":\"a\",\"count\":1}" },
        { "object from empty text", s => s.SetString("Obj", ""), s => ((PlayerPrefsDataManager)s).GetObject<Item>("Obj", null) is null, true },
        { "object from bad json", s => s.SetString("Obj", "{oops"), s => ((PlayerPrefsDataManager)s).GetObject<Item>("Obj", null) is null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Store_operations_follow_the_key_conventions(string name, Action<KeyValueDataManagerBase> arrange, Func<KeyValueDataManagerBase, object?> act, object? expected)
    {
        using var g = new GameTestEngine();
        using var log = new Log.Capture();
        arrange(g.Store);
        Assert.True(Equals(expected, act(g.Store)), name);
        Assert.Empty(log.Entries); // the store logs nothing, bad JSON included
    }

    /// <summary>
    /// "Unsaved" is set after Save, so the restart drops it; Restart therefore stands for a killed
    /// program, not for a normal quit.
    /// </summary>
    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        using var g = new GameTestEngine();
        g.Store.SetInt("COINS", 250);
        g.Store.SetFloat("LevelRecord_4", 87.5f);
        g.Store.SetString("GameLanguage", "en");
        g.Store.Save();
        g.Store.SetInt("Unsaved", 1);
        g.Restart();
        Assert.Equal(250, g.Store.GetInt("COINS"));
        Assert.Equal(87.5f, g.Store.GetFloat("LevelRecord_4"));
        Assert.Equal("en", g.Store.GetString("GameLanguage"));
        Assert.False(g.Store.HasKey("Unsaved"));
    }

    /// <summary>
    /// Nothing here calls Save, so the value can reach the disk through NotifyQuit alone.
    /// </summary>
    [Fact]
    public void Quitting_normally_flushes_what_writers_left_unsaved()
    {
        using var g = new GameTestEngine();
        g.Store.SetInt("Pending", 9);
        g.Engine.NotifyQuit();
        Assert.Equal(9, g.ReadPrefsFromDisk().GetInt("Pending"));
    }
}
