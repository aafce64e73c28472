using Penvale.Engine;
using Scenes;

namespace TessorGames.Storage;

/// <summary>
/// The game's key-value store: typed values under flat string keys, one namespace for the whole game.
/// Every subsystem reaches it through <see cref="Instance"/>.
/// </summary>
public abstract class KeyValueDataManagerBase : Component
{
    /// <summary>
    /// The registered store; when none is registered (or it was destroyed), the first store found among
    /// the loaded objects, which then becomes the registered one. Never creates a store.
    /// </summary>
    public static KeyValueDataManagerBase? Instance => Singleton.Get(ServiceTable.KeyValueStore);

    /// <summary>
    /// Raised just before the store writes its values, so a writer that keeps changes of its own
    /// (the save document) can hand them in and have them written together with the rest.
    /// </summary>
    public event Action? Saving;

    protected void RaiseSaving() => Saving?.Invoke();

    /// <summary>
    /// Counts the changes made through the store (sets and deletes), so a reader that keeps what it read (the
    /// tool shelf's unlocks) reads again only after one.
    /// </summary>
    public int Changes { get; private set; }

    protected void NoteChange() => Changes++;

    /// <summary>
    /// Tells the player, once, that some of their data could not be read and where it was kept. The text is
    /// made when it is shown, so it comes in the language chosen by then.
    /// </summary>
    public virtual void TellSetAside(Func<string> notice) => Log.Warning("[Storage] " + notice());

    public abstract void SetInt(string key, int value);
    public abstract int GetInt(string key, int defaultValue = 0);
    public abstract void SetFloat(string key, float value);
    public abstract float GetFloat(string key, float defaultValue = 0f);
    public abstract void SetString(string key, string value);
    /// <summary>Sets a string given as UTF-8 bytes, which the store may keep (the caller must not change them).</summary>
    public virtual void SetStringUtf8(string key, byte[] utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));
    public abstract string GetString(string key, string defaultValue = "");
    public abstract bool HasKey(string key);
    public abstract void DeleteKey(string key);
    public abstract void DeleteAll();
    /// <summary>Makes every pending change durable; false when the values could not be written (they stay in memory).</summary>
    public abstract bool Save();
    public abstract void SetObject<T>(string key, T obj);
}
