using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Scenes;
using Tools;

namespace Session;

/// <summary>
/// The bomb level's play: no drawing; the player presses, drags and releases to place bombs from a limited
/// stock, each lighting its own 2-second fuse. A restart shows the last attempt's positions as faint markers
/// that the automatic pen can fill again, and bombs won by adverts stay with the level for the whole run.
/// </summary>
public sealed class BombLevelController : Component
{
    public const string MarkerPrefix = "BombMarker_";
    public const string MarkerContainerName = "BombMarkers_Container";
    public const string UnknownLevel = "UnknownLevel";

    public static BombLevelController? Instance => Singleton.Get(ServiceTable.BombLevel);

    public TemplateBuilder? bombPrefab;
    /// <summary>The stock of a level whose file sets none (see <see cref="BombStock"/>).</summary>
    public int initialBombs = BombStock.DefaultBombs;
    public bool snapToGrid;
    public float cellSize = 1.18f;
    public TemplateBuilder? markerPrefab;
    public float markerAlpha = 0.5f;
    public int currentBombs;
    public readonly List<Vector2> placedPositions = new();
    private SceneObject? _previewGhost;
    private Camera? _cam;
    private bool _isDragging;
    private Transform? _markerContainer;

    // Per process, keyed by level name: the positions of the last finished or restarted attempt and the advert bombs.
    private static readonly Dictionary<string, List<Vector2>> _levelRecords = new();
    private static readonly Dictionary<string, int> _extraBombsByLevel = new();

    public SceneObject? PreviewGhost => _previewGhost;

    protected override void OnCreate()
    {
        Singleton.Take(this, ServiceTable.BombLevel);
        _cam = Camera.Main;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.BombLevel);
    }

    private static string LevelName => LevelManager.Instance?.currentLevel?.Name ?? UnknownLevel;

    /// <summary>The bombs an attempt at the current level starts with, before any won by adverts.</summary>
    public int LevelStock => BombStock.Of(LevelManager.Instance?.currentLevel) ?? initialBombs;

    /// <summary>Remembered positions of a level (for tests and the automatic pen); empty when none.</summary>
    public static IReadOnlyList<Vector2> RememberedPositions(string levelName) =>
        _levelRecords.TryGetValue(levelName, out var l) ? l : Array.Empty<Vector2>();

    /// <summary>Forgets what the run remembered of every bomb level (a fresh run of the app).</summary>
    public static void ForgetRun()
    {
        _levelRecords.Clear();
        _extraBombsByLevel.Clear();
    }

    public void InitForLevel()
    {
        placedPositions.Clear();
        currentBombs = LevelStock + _extraBombsByLevel.GetValueOrDefault(LevelName);
        _isDragging = false;
        DestroyGhost();
        ClearMarkers();
        if (_levelRecords.TryGetValue(LevelName, out var positions))
            foreach (var p in positions) SpawnMarker(p);
        RefreshSlot();
    }

    private void ClearMarkers()
    {
        if (_markerContainer is not null && _markerContainer.Owner.IsAlive) SceneObject.DestroyImmediate(_markerContainer.Owner);
        _markerContainer = null;
        foreach (var o in Engine.Current.AllObjects.Where(o => o.ActiveInHierarchy && o.Name.StartsWith(MarkerPrefix, StringComparison.Ordinal)).ToList())
            SceneObject.DestroyImmediate(o);
    }

    private void SpawnMarker(Vector2 p)
    {
        if (_markerContainer is null || !_markerContainer.Owner.IsAlive) _markerContainer = new SceneObject(MarkerContainerName).Transform;
        SceneObject? marker;
        if (markerPrefab is not null) marker = ResourceStore.Instantiate(markerPrefab);
        else
        {
            if (bombPrefab is null) return;
            marker = ResourceStore.Instantiate(bombPrefab);
            Disarm(marker);
        }
        marker.Transform.Position = p;
        marker.Name = MarkerPrefix + (p.X.GetHashCode() ^ (p.Y.GetHashCode() << 2));
        marker.Transform.SetParent(_markerContainer, keepWorld: true);
        foreach (var sr in marker.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            sr.Color = sr.Color.WithAlpha(markerAlpha);
            sr.SortingOrder = Math.Max(0, sr.SortingOrder - 1);
        }
    }

    /// <summary>A bomb that neither explodes nor collides: a marker or the preview ghost.</summary>
    private static void Disarm(SceneObject o)
    {
        var b = o.GetComponent<Bomb>();
        if (b is not null) b.Enabled = false;
        foreach (var c in o.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
    }

    protected override void OnUpdate()
    {
        // Nothing happens between presses: out of the frame until the next one (a level's kind is looked at then).
        if (!Input.PointerHeld && !Input.PointerUp) { PointerWake.UntilPress(this); return; }
        if (LevelManager.Instance is { } lm && lm.SideKind is not { BombPlacing: true }) return;
        if (Input.PointerDown)
        {
            // Panels and the shelf's background are UI too, not only their buttons; and a running tool's taps
            // (aiming the rocket pad, the bomb placer's own bombs) are that tool's.
            if (PressBelongsElsewhere()) return;
            if (currentBombs > 0) { _isDragging = true; CreateGhost(PointerWorld()); }
        }
        else if (Input.PointerHeld)
        {
            if (_isDragging && _previewGhost.IsAlive) _previewGhost.Transform.Position = SnapIfNeeded(PointerWorld());
        }
        else if (Input.PointerUp && _isDragging)
        {
            // Dragged onto a panel, or a tool began meanwhile: the bomb goes back to the stock.
            bool place = !PressBelongsElsewhere();
            if (place && currentBombs > 0 && _previewGhost.IsAlive) PlaceBomb(_previewGhost.Transform.Position);
            DestroyGhost();
            _isDragging = false;
        }
    }

    private static bool PressBelongsElsewhere() =>
        (UiEvents.Exists && UiEvents.Current.IsPointerOverUi()) || ToolSessionController.Instance is { InSession: true };

    private Vector2 PointerWorld()
    {
        var c = _cam.IsAlive ? _cam : _cam = Camera.Main;
        return c is null ? Vector2.Zero : c.ScreenToWorld(Input.PointerPosition);
    }

    private void CreateGhost(Vector2 p)
    {
        DestroyGhost();
        if (bombPrefab is null) return;
        _previewGhost = ResourceStore.Instantiate(bombPrefab);
        _previewGhost.Transform.Position = p;
        _previewGhost.Name = "BombPreview";
        Disarm(_previewGhost);
        foreach (var sr in _previewGhost.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) sr.Color = sr.Color.WithAlpha(0.5f);
    }

    private void DestroyGhost()
    {
        if (_previewGhost.IsAlive) SceneObject.DestroyImmediate(_previewGhost);
        _previewGhost = null;
    }

    /// <summary>Snaps to the bomb grid (halves to the even cell) when <see cref="snapToGrid"/> is on.</summary>
    public Vector2 SnapIfNeeded(Vector2 p)
    {
        if (!snapToGrid || cellSize <= 0f) return p;
        return new Vector2(MathF.Round(p.X / cellSize, MidpointRounding.ToEven) * cellSize, MathF.Round(p.Y / cellSize, MidpointRounding.ToEven) * cellSize);
    }

    public void PlaceBomb(Vector2 p)
    {
        if (currentBombs <= 0 || bombPrefab is null) return;
        currentBombs--;
        RefreshSlot();
        var o = ResourceStore.Instantiate(bombPrefab, LevelManager.Instance?.currentLevel);
        o.Transform.Position = p;
        var bomb = o.GetComponent<Bomb>();
        if (bomb is not null) { bomb.autoFuse = true; bomb.fuseTime = 2f; }
        placedPositions.Add(p);
    }

    public void SaveRecordForRetry() => _levelRecords[LevelName] = new List<Vector2>(placedPositions);

    public void AutoPlaceFromMarkers()
    {
        if (!_levelRecords.TryGetValue(LevelName, out var positions)) return;
        foreach (var p in positions.ToList())
        {
            if (currentBombs <= 0) break;
            PlaceBomb(p);
        }
    }

    public void AddBombs(int amount)
    {
        if (amount <= 0) return;
        currentBombs += amount;
        _extraBombsByLevel[LevelName] = _extraBombsByLevel.GetValueOrDefault(LevelName) + amount;
        RefreshSlot();
    }

    public void ClearAllBombsInScene()
    {
        foreach (var b in SceneObject.FindObjectsOfType<Bomb>(includeInactive: true).ToList())
            if (b.IsAlive && !b.Owner.Name.StartsWith(MarkerPrefix, StringComparison.Ordinal)) SceneObject.DestroyImmediate(b.Owner);
        foreach (var o in Engine.Current.AllObjects.Where(o => o.ActiveInHierarchy && o.Name == Bomb.FlipbookName).ToList())
            SceneObject.DestroyImmediate(o);
    }

    private void RefreshSlot() => SceneObject.FindObjectOfType<BombSlotUI>()?.UpdateCount(currentBombs);
}
