using Penvale.Engine;

namespace TessorGames.Storage;

/// <summary>
/// The store over the engine's preferences file in the player's data folder. Created by
/// <see cref="Initialize"/> before the first scene loads and kept for the whole run.
/// </summary>
[RunOrder(-1000)]
public sealed class PlayerPrefsDataManager : KeyValueDataManagerBase
{
    private static Preferences P => Engine.Current.Prefs;

    /// <summary>
    /// The start-up hook: makes sure a store exists before the first scene's components are created.
    /// The game's setup calls it once before it loads the first scene.
    /// </summary>
    public static void Initialize()
    {
        if (Instance is not null) return;
        var go = new SceneObject("PlayerPrefsDataManager");
        var store = go.AddComponent<PlayerPrefsDataManager>();
        instance = store;
        SceneObject.KeepAcrossLoads(go);
    }

    protected override void OnCreate()
    {
        // The search in Instance registers a store a scene brought before this one woke up.
        _ = Instance;
        Singleton.KeepFirst<KeyValueDataManagerBase>(this, ref instance);
    }

    protected override void OnAppQuit()
    {
        // What the writers left unsaved is flushed when the program closes normally.
        if (ReferenceEquals(instance, this)) P.Save();
    }

    public override void SetInt(string key, int value) => P.SetInt(key, value);
    public override int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public override void SetFloat(string key, float value) => P.SetFloat(key, value);
    public override float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public override void SetString(string key, string value) => P.SetString(key, value ?? "");
    public override string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public override bool HasKey(string key) => P.HasKey(key);
    public override void DeleteKey(string key) => P.DeleteKey(key);
    public override void DeleteAll() => P.DeleteAll();
    public override void Save() => P.Save();

    /// <summary>Stores the object as compact JSON text; an absent object deletes the key. Does not save.</summary>
    public override void SetObject<T>(string key, T obj)
    {
        if (obj is null) { DeleteKey(key); return; }
        SetString(key, Json.Serialize(obj));
    }

    /// <summary>The object stored as JSON under the key, or the default when absent, empty or unreadable.</summary>
    public T? GetObject<T>(string key, T? defaultValue = default)
    {
        if (!HasKey(key)) return defaultValue;
        string text = GetString(key);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return Json.TryDeserialize<T>(text, out var v, key, logFailure: false) ? v : defaultValue;
    }
}
