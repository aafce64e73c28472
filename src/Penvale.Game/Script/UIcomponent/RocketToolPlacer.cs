/*
 * Runs one placement of a rocket pad. EnterToolMode opens a session and hands it CommitSpawn and
 * CancelAndExit as callbacks; OnUpdate then turns a single press, drag and release into a stored
 * position and direction while the preview follows. Confirm builds the pad from those stored
 * values. Both callbacks end in Leave, which undoes what entering set up.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// The rocket tool: within one tool session the player presses where the pad shall lie and drags to aim it (a
/// translucent preview follows the aim); confirm lays the real pad under the level root, cancel removes the preview.
/// </summary>
public sealed class RocketToolPlacer : CardTool, IToolPlacer
{
    public TemplateBuilder? rocketPadPrefab;
    public Camera? cam;
    public float minDragScreenDist = 18f;
    public bool showPreview = true;
    public float previewAlpha = 0.55f;
    public string[] visualChildNames = { "Square", "Square (1)" };
    public Sprite? rocketIcon;

    private bool _inToolMode;
    private bool _dragging;
    /// <summary>
    /// Set on release and cleared by EnterToolMode: one session takes one gesture, and later
    /// presses do not move the pad.
    /// </summary>
    private bool _placedOnce;
    private Vector2 _startWorld;
    private SceneObject? _ghost;
    private Transform? _levelRoot;
    private Vector2 _lastPos;
    private Vector2 _lastDir;
    /// <summary>
    /// _lastPos and _lastDir mean something only while this is true.
    /// </summary>
    private bool _hasValidPlacement;
    private readonly ToolPointer _pointer = new();

    public bool InToolMode => _inToolMode;
    public SceneObject? Preview => _ghost.OrNone();
    protected override Sprite? OwnIcon => rocketIcon;

    protected override void OnCreate()
    {
        // Out of the frame until the tool is in use.
        PauseUpdates();
        cam ??= Camera.Main;
        if (UiEventSystem.Current is null && !UiEvents.Exists) new SceneObject("EventSystem").AddComponent<UiEventSystem>();
    }

    private Transform? LevelRoot()
    {
        // A destroyed root is looked up again, so the cache does not outlive its level.
        if (_levelRoot is not null && _levelRoot.Owner.IsAlive) return _levelRoot;
        _levelRoot = ToolContext.CurrentLevel?.Transform;
        return _levelRoot;
    }

    public void EnterToolMode(int price)
    {
        if (rocketPadPrefab is null) { Log.Error("[Rocket] Prefab 未设置"); return; }
        var session = ToolSessionController.Instance;
        if (session is null) { Log.Error("[Rocket] 需要 ToolSessionController"); return; }
        if (_inToolMode || session.InSession) return;
        _placedOnce = false;
        _dragging = false;
        _hasValidPlacement = false;
        DestroyPreview();
        // The gesture state is reset before this call; if the session refuses, tool mode stays off
        // and updates stay paused.
        if (!session.BeginSession(price, CommitSpawn, CancelAndExit)) return;
        _inToolMode = true;
        UpdatesWhile(_inToolMode);
        if (hintUI is not null)
            FillAndShowCard(hintUI);
        HideOtherButtons();
    }

    // Called only while the tool is in use (paused otherwise).
    protected override void OnUpdate()
    {
        if (!_inToolMode) return;
        _pointer.Read();
        if (!_pointer.Down || _placedOnce) return;
        // A press that begins over the UI starts no drag, so pressing a button does not place a
        // pad.
        if (_pointer.Began && !_pointer.OverUi)
        {
            var w = ToolScreen.ToWorld(cam, _pointer.Position);
            _startWorld = w;
            _dragging = true;
            if (showPreview) SpawnPreview(w);
        }
        else if (_pointer.Held && _dragging)
        {
            var d = AimFrom(ToolScreen.ToWorld(cam, _pointer.Position));
            if (_ghost.IsAlive) TurnPadObject(_ghost, d);
        }
        // Tested apart from the branches above, so a press and release read in the same frame
        // still count. The pad lies where the press began, not where it ended.
        if (_pointer.Ended && _dragging)
        {
            _lastPos = _startWorld;
            _lastDir = AimFrom(ToolScreen.ToWorld(cam, _pointer.Position));
            _hasValidPlacement = true;
            _dragging = false;
            _placedOnce = true;
        }
    }

    /// <summary>
    /// The threshold is measured on screen, so it feels the same at any zoom. At the default 18, a
    /// drag of 10 gives the x axis; a longer one with a world offset of (3, 4) gives (0.6, 0.8).
    /// Without a camera the distance is 0.
    /// </summary>
    private Vector2 AimFrom(Vector2 w)
    {
        var c = cam ?? Camera.Main;
        float screenDist = c is null ? 0 : Vector2.Distance(c.WorldToScreen(_startWorld), c.WorldToScreen(w));
        if (screenDist < minDragScreenDist) return Vector2.UnitX;
        var d = w - _startWorld;
        return d.LengthSquared() < 0.0001f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    private void SpawnPreview(Vector2 at)
    {
        DestroyPreview();
        _ghost = ToolTemplates.RocketPadGhost(LevelRoot()?.Owner, "RocketPadPreview", at, Vector2.UnitX, previewAlpha);
    }

    /// <summary>
    /// Turns only the visible parts, not the kick direction. The pad's own list is used if it has
    /// entries, otherwise the children are found by name.
    /// </summary>
    private void TurnPadObject(SceneObject o, Vector2 d)
    {
        if (d.LengthSquared() <= 0.000001f) d = Vector2.UnitX;
        var pad = o.GetComponent<RocketPad>();
        if (pad is not null && pad.visualParts.Length > 0)
        {
            foreach (var p in pad.visualParts) if (p is not null && p.Owner.IsAlive) RocketPad.TurnTo(p, d);
            if (pad.arrow is not null && pad.arrow.Owner.IsAlive) RocketPad.TurnTo(pad.arrow, d);
            return;
        }
        foreach (var n in visualChildNames)
            if (!string.IsNullOrEmpty(n) && ToolCard.FindNamed(o, n) is { } part) RocketPad.TurnTo(part.Transform, d);
    }

    public void CommitSpawn()
    {
        // Confirming before a drag has been finished acts as a cancel.
        if (!_hasValidPlacement) { CancelAndExit(); return; }
        var o = rocketPadPrefab!(LevelRoot()?.Owner);
        o.Transform.Position = _lastPos;
        // The root stays unturned; the aim goes into the pad's direction and its visible parts.
        o.Transform.Rotation = 0;
        var d = _lastDir.LengthSquared() < 0.0001f ? Vector2.UnitX : Vector2.Normalize(_lastDir);
        o.GetComponent<RocketPad>()?.SetDirection(d);
        // Also covers a pad object without a RocketPad or without listed parts, whose children
        // SetDirection would not turn.
        TurnPadObject(o, d);
        Leave();
    }

    public void CancelAndExit() => Leave();

    /// <summary>
    /// The flag must be cleared before UpdatesWhile, which is given its value to pause the updates
    /// again.
    /// </summary>
    private void Leave()
    {
        DestroyPreview();
        HideCard();
        RestoreHiddenButtons();
        _inToolMode = false;
        UpdatesWhile(_inToolMode);
        _dragging = false;
    }

    private void DestroyPreview()
    {
        if (_ghost.IsAlive) SceneObject.Destroy(_ghost);
        _ghost = null;
    }
}
