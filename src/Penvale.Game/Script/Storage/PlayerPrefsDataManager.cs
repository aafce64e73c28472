using Penvale.Engine;
using Scenes;
using Services;

namespace TessorGames.Storage;

/// <summary>
/// The store over the engine's preferences file in the player's data folder. Created by
/// <see cref="Initialize"/> before the first scene loads and kept for the whole run.
/// A <see cref="Save"/> during a frame is carried out at the end of that frame, so every change of
/// one frame goes to disk in one write, made on a worker thread (in order, atomically); outside a
/// frame, and when the program quits, it writes at once; the saves the boot asks for before the first picture
/// (<see cref="HoldSavesUntilFirstFrame"/>) go with the first frames' writes. When the data folder cannot be written the
/// player is told once, by a toast, that progress cannot be saved; when saved data could not be read and
/// was kept aside, the player is told what and where, once.
/// </summary>
[RunOrder(-1000)]
public sealed class PlayerPrefsDataManager : KeyValueDataManagerBase
{
    /// <summary>Seconds the can't-save toast stays.</summary>
    public const float NoticeSeconds = 5f;

    private static Preferences P => Engine.Current.Prefs;

    private FrameHook? hook;
    private Preferences? watched;
    private bool saveRequested;
    // Frames still to start before a save outside a frame is written at once again (see HoldSavesUntilFirstFrame).
    private int holdFrames;
    private bool noticeDue;
    private bool noticeShown;
    private readonly List<Func<string>> setAside = new();
    private readonly HashSet<string> toldSetAside = new(StringComparer.Ordinal);

    /// <summary>
    /// The start-up hook: makes sure a store exists before the first scene's components are created.
    /// The game's setup calls it once before it loads the first scene.
    /// </summary>
    public static void Initialize()
    {
        if (Instance is not null) return;
        var go = new SceneObject("PlayerPrefsDataManager");
        go.AddComponent<PlayerPrefsDataManager>();
        SceneObject.KeepAcrossLoads(go);
    }

    /// <summary>
    /// Until the first frame has been drawn, every <see cref="Save"/> is carried out at the start of the second
    /// frame (on the writer thread, atomically) instead of at once or at the end of the first: the boot's
    /// services and the first scene, loaded at the end of the first frame, store their first values (a first
    /// start's coins and stamina, the level count) without the first picture waiting for the disk or for the
    /// save document's JSON. A run that ends before then still writes them (on quit, or when the store goes).
    /// </summary>
    /// <param name="unshownFrames">Frames the program runs before the first one it shows (see <see cref="Penvale.Game.GameSetup.RunUnshownBootFrames"/>).</param>
    public void HoldSavesUntilFirstFrame(int unshownFrames = 0) => holdFrames = 2 + Math.Max(0, unshownFrames);

    private readonly List<Action> afterHold = new();

    /// <summary>
    /// Start-up work the first picture need not wait for: run at the start of the frame that writes the held
    /// saves (inside that frame, so what it saves goes with that frame's write), or at once when nothing is held.
    /// </summary>
    public void AfterFirstFrame(Action work)
    {
        if (holdFrames > 0 && hook is not null) afterHold.Add(work);
        else work();
    }

    /// <summary>Whether the player has been told that progress cannot be saved.</summary>
    public bool CannotSaveNoticeShown => noticeShown;

    protected override void OnCreate()
    {
        // The search in Instance registers a store a scene brought before this one woke up.
        _ = Instance;
        if (!Singleton.Take<KeyValueDataManagerBase>(this, ServiceTable.KeyValueStore)) return;
        hook = new FrameHook(this);
        Engine.Current.AddSystem(hook);
        watched = P;
        watched.SaveFailed += OnSaveFailed;
        // The file is read now, so what could not be read is told with the first frame that can show it.
        _ = watched.Count;
        if (watched.CorruptFileKeptAt is { } file) TellSetAside(() => StorageTexts.FileSetAside(file));
        if (watched.BadEntriesKeptAt is { } entries) TellSetAside(() => StorageTexts.EntriesSetAside(entries));
    }

    protected override void OnDestroy()
    {
        if (hook is not null) hook.Store = null;
        hook = null;
        if (watched is null) return;
        watched.SaveFailed -= OnSaveFailed;
        // A save held for a first frame that never came is written now.
        if (saveRequested && Singleton.Holds<KeyValueDataManagerBase>(this, ServiceTable.KeyValueStore))
        {
            saveRequested = false;
            RaiseSaving();
            watched.Save();
        }
        // A write still on its way finishes before anything else reads the file.
        watched.WaitForWrites();
        watched = null;
    }

    protected override void OnAppQuit()
    {
        // What the writers left unsaved is flushed when the program closes normally.
        if (!Singleton.Holds<KeyValueDataManagerBase>(this, ServiceTable.KeyValueStore)) return;
        saveRequested = false;
        RaiseSaving();
        P.Save();
    }

    public override void SetInt(string key, int value) { P.SetInt(key, value); NoteChange(); }
    public override int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public override void SetFloat(string key, float value) { P.SetFloat(key, value); NoteChange(); }
    public override float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public override void SetString(string key, string value) { P.SetString(key, value ?? ""); NoteChange(); }
    public override void SetStringUtf8(string key, byte[] utf8) { P.SetStringUtf8(key, utf8); NoteChange(); }
    public override string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public override bool HasKey(string key) => P.HasKey(key);
    public override void DeleteKey(string key) { P.DeleteKey(key); NoteChange(); }
    public override void DeleteAll() { P.DeleteAll(); NoteChange(); }

    /// <summary>
    /// Writes every pending change: at the end of the current frame when called during one, else now.
    /// False when writing fails (or, for a write still to come, is known to fail); values stay in memory.
    /// </summary>
    public override bool Save()
    {
        if (hook is { InFrame: true } || (hook is not null && holdFrames > 0)) { saveRequested = true; return !P.LastSaveFailed; }
        saveRequested = false;
        RaiseSaving();
        return P.Save();
    }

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

    private void EndOfFrame()
    {
        // Held until the first frame has been drawn: its write (and the save document's JSON) comes with the second.
        if (saveRequested && holdFrames == 0)
        {
            saveRequested = false;
            RaiseSaving();
            P.SaveInBackground();
        }
        else P.CollectWorkerResult();
        ShowNoticeIfDue();
    }

    private void OnSaveFailed(string why)
    {
        if (noticeShown) return;
        noticeDue = true;
        ShowNoticeIfDue();
    }

    public override void TellSetAside(Func<string> notice)
    {
        setAside.Add(notice);
        ShowNoticeIfDue();
    }

    private void ShowNoticeIfDue()
    {
        if (setAside.Count > 0 && PopupManager.Instance is { } shown)
        {
            var lines = setAside.Select(n => n()).Where(toldSetAside.Add).ToList();
            setAside.Clear();
            if (lines.Count > 0)
            {
                // A popup rather than a toast: the player learns that progress was reset and where the old save
                // lies, a full path that a toast's strip cannot hold, and it stays until they close it.
                shown.ShowPopup(StorageTexts.SetAsideTitle(), string.Join("\n", lines), StorageTexts.Understood(), "", onConfirm: () => { });
                foreach (var line in lines) Log.Warning("[Storage] The player was told: " + line);
            }
        }
        if (!noticeDue || noticeShown) return;
        // Popups live in the boot scene's services; until they exist the notice waits.
        var popups = PopupManager.Instance;
        if (popups is null) return;
        noticeDue = false;
        noticeShown = true;
        popups.ShowToast(StorageTexts.CannotSave(), NoticeSeconds);
        Log.Warning("[Storage] Progress cannot be saved (see the error above); the player was told.");
    }

    /// <summary>Tells the store where a frame starts and where its changes are to be written.</summary>
    private sealed class FrameHook(PlayerPrefsDataManager store) : IFrameSystem
    {
        public PlayerPrefsDataManager? Store = store;
        public bool InFrame;

        void IFrameSystem.EarlyUpdate()
        {
            // The boot's held saves join the first frame's write; a request a failed frame (or the first scene's
            // load after the first frame's write) left behind is not kept waiting.
            if (Store is { holdFrames: > 0 } held) held.holdFrames--;
            if (Store is { saveRequested: true, holdFrames: 0 } s) s.EndOfFrame();
            InFrame = Store is not null;
            if (Store is { holdFrames: 0, afterHold.Count: > 0 } done)
            {
                var work = done.afterHold.ToArray();
                done.afterHold.Clear();
                foreach (var w in work) w();
            }
        }

        void IFrameSystem.LateFrame()
        {
            InFrame = false;
            Store?.EndOfFrame();
        }
    }
}
