using Penvale.Engine;
using TessorGames.Storage;

/// <summary>
/// Minimal stand-in of the scene-flow service until the level session lands: attempt counters only. There is
/// no instance unless a scene creates one, so callers skip the count.
/// </summary>
public sealed class SceneLoader : Component
{
    public static SceneLoader? Instance { get; private set; }
    public readonly Dictionary<string, int> attempts = new();

    protected override void OnCreate() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void IncNumberOfAttempts(int levelIdx) => Inc("NumberOfAttempts_" + levelIdx);
    public void IncNamedLevelAttempts(string name) => Inc("Attempts_" + name);
    private void Inc(string key) => attempts[key] = attempts.GetValueOrDefault(key) + 1;

    /// <summary>Number of campaign levels.</summary>
    public int levelsSize;
    /// <summary>The scene entries asked for, in order ("Level 3", "Transport", "Dazzle"); nothing is loaded yet.</summary>
    public readonly List<string> loadRequests = new();

    /// <summary>The stored record of a campaign level ("LevelRecord_" + index), NaN when there is none (absent or -1).</summary>
    public float GetLevelRecord(int index)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null || !store.HasKey("LevelRecord_" + index)) return float.NaN;
        float v = store.GetFloat("LevelRecord_" + index, float.NaN);
        return MathF.Abs(v + 1f) <= 0.000001f * MathF.Max(MathF.Abs(v), 1f) ? float.NaN : v;
    }

    public enum RouteMode { Campaign = 0, Tutorial = 1 }
    public RouteMode currentMode = RouteMode.Campaign;
    public bool IsTutorialMode => currentMode == RouteMode.Tutorial;
    public int tutorialLevelsSize = 5;

    /// <summary>The stored record of a tutorial level ("TutorialRecord_" + index), NaN when there is none, -1 or out of the list.</summary>
    public float GetTutorialRecord(int index)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (index < 0 || index >= tutorialLevelsSize || store is null || !store.HasKey("TutorialRecord_" + index)) return float.NaN;
        float v = store.GetFloat("TutorialRecord_" + index, float.NaN);
        return MathF.Abs(v + 1f) <= 0.000001f * MathF.Max(MathF.Abs(v), 1f) ? float.NaN : v;
    }

    public void LoadGameLevel(int levelIndex) => Request("Level " + levelIndex);
    public void LoadGameSceneForTransport() => Request("Transport");
    public void LoadGameSceneForDazzle() => Request("Dazzle");
    private void Request(string what) { loadRequests.Add(what); Log.Info("[SceneLoader] load requested: " + what); }
}

/// <summary>Minimal stand-in of the in-level UI manager: the attempts label refresh.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }
    public int refreshes;
    protected override void OnCreate() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
    public void SetNumberOfAttempt() => refreshes++;
}

/// <summary>Minimal stand-in of the per-entry advert state: the ink bought by videos in this entry.</summary>
public static class LevelAdOnce
{
    private static float inkAdded;
    public static float GetTotalInkAdded() => inkAdded;
    public static void AddInk(float amount) { if (amount > 0) inkAdded += amount; }
    public static void ResetForNewEntry() => inkAdded = 0;
}
