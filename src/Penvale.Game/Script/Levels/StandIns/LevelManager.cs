using Penvale.Engine;
using Penvale.Game.Levels;

/// <summary>
/// Minimal level session of the play scene until the real one lands: loads one level by resource path under
/// itself, fits the camera between "StartPoint" and "EndPoint", hands the level root to the pen, restarts
/// with faded ghosts of the last attempt, shows the hint, and counts goal lines reached.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance { get; private set; }

    public int levelIdx;
    public SceneObject? currentLevel;
    public string? currentLevelPath;
    public bool firstTime = true;
    /// <summary>Goal lines reached in this attempt, and goal lines of the level.</summary>
    public int goalsReached, goalCount;
    public bool levelCompleted;
    public event Action? OnLevelCompleted;

    protected override void OnCreate() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    private static PlayWorld.Penvale? Pen => SceneObject.FindObjectOfType<PlayWorld.Penvale>();

    /// <summary>Loads a level (a full resource path) from outside: the pen is reset first. Returns the root, or null on a bad file.</summary>
    public SceneObject? LoadLevel(string path, int index = -2)
    {
        Pen?.ResetAll();
        UnloadCurrent();
        levelIdx = index;
        return Build(path);
    }

    /// <summary>Builds the same level again; the last attempt's strokes stay as faded ghosts.</summary>
    public void Restart()
    {
        if (currentLevelPath is null) return;
        firstTime = true;
        var pen = Pen;
        if (pen is not null)
        {
            pen.DestroyFadeLines();
            pen.MakeCurrentStrokeFaded();
            pen.DetachFadedLines();
            pen.ClearCurrentStrokeKeepFades();
        }
        UnloadCurrent();
        var root = Build(currentLevelPath);
        if (root is not null && pen is not null) pen.AttachFadedLinesTo(root.Transform);
    }

    /// <summary>Shows the level's hint object and removes the ghost strokes.</summary>
    public void ShowHint()
    {
        if (currentLevel is null) return;
        var hint = currentLevel.Transform.Children.FirstOrDefault(c => c.Owner.Name.StartsWith("Hint", StringComparison.Ordinal))?.Owner;
        if (hint is null) return;
        hint.SetActive(true);
        Pen?.DestroyFadeLines();
    }

    /// <summary>
    /// The current level's hint strokes in world space, in file order (each hint line renderer is paired by
    /// index with an edge collider holding its points); empty without a level or a hint.
    /// </summary>
    public List<System.Numerics.Vector2[]> HintStrokes() =>
        currentLevel is null ? new List<System.Numerics.Vector2[]>() : LevelHint.Strokes(currentLevel);

    public void CompleteCurrentLevel()
    {
        goalsReached++;
        Log.Info($"[LevelManager] goal reached ({goalsReached}/{goalCount})");
        if (goalsReached >= goalCount && !levelCompleted)
        {
            levelCompleted = true;
            Log.Info($"[LevelManager] level complete: {currentLevel?.Name}");
            OnLevelCompleted?.Invoke();
        }
    }

    private void UnloadCurrent()
    {
        if (currentLevel is not null) SceneObject.DestroyImmediate(currentLevel);
        currentLevel = null;
        goalsReached = 0;
        levelCompleted = false;
    }

    private SceneObject? Build(string path)
    {
        currentLevelPath = path;
        var root = LevelLoader.TryInstantiate(path, Owner, out _);
        if (root is null) return null;
        root.Name = "TransportLevel_" + path.Split('/')[^1];
        currentLevel = root;
        goalCount = root.GetComponentsInChildren<Component>(includeInactive: false).Count(c => c.GetType().Name == "FinalLine");
        FitCamera(root);
        Pen?.SetLineRoot(root.Transform);
        return root;
    }

    /// <summary>Centres the main camera between the start and end points and zooms out to show both with a margin.</summary>
    public static void FitCamera(SceneObject root)
    {
        var cam = Camera.Main;
        var a = root.Find("StartPoint")?.Transform.Position;
        var b = root.Find("EndPoint")?.Transform.Position;
        if (cam is null || a is null || b is null) return;
        var mid = (a.Value + b.Value) / 2f;
        cam.Transform.Position = mid;
        float halfWidth = MathF.Abs(b.Value.X - a.Value.X) / 2f + 4f;
        float halfHeight = MathF.Abs(b.Value.Y - a.Value.Y) / 2f + 4f;
        cam.OrthographicSize = MathF.Max(6f, MathF.Max(halfHeight, halfWidth / MathF.Max(0.5f, cam.Aspect)));
    }
}
