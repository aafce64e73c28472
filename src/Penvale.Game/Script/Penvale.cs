using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using Personalization;
using Services;
using Session;
using Ui;

namespace PlayWorld;

/// <summary>
/// The drawing pen of the play scene. Every frame it samples the primary pointer, smooths the samples into a
/// polyline drawn by a line renderer and mirrored into an edge collider that turns solid when the pointer is
/// lifted. It counts the length drawn since the last reset (<see cref="totalLength"/>), keeps an ink bonus
/// that refunds and bought ink add to, and raises <see cref="onInkBarChanged"/> on every change. Between
/// attempts it keeps the previous attempt's strokes as faded, non-solid guides.
/// (Lives in a namespace because its name is also the root namespace of the engine.)
/// </summary>
public sealed class Penvale : Component
{
    private Transform? _lineRoot;
    public float totalLength;
    /// <summary>Raised after every change of the ink used or of the ink bonus; others may raise it too.</summary>
    public Action? onInkBarChanged;
    /// <summary>Whether a press draws; switched on, the pen looks at once (a bomb level switches it off again).</summary>
    public bool canDraw
    {
        get => _canDraw;
        set
        {
            _canDraw = value;
            if (value) ResumeUpdates();
        }
    }
    private bool _canDraw = true;
    private float _inkBonus;
    private float _advertInk;
    public PhysicsMaterial? groundMat;
    public Material? lineMat;
    public float lineStartWidth = 0.2f, lineEndWidth = 0.2f;
    public List<SceneObject> lines = new();
    public List<Vector2> points = new();
    public List<SceneObject> fadeLines = new();
    public SceneObject? currentLine;
    public LineRenderer? lr;
    public float drawMoveThreshold = 0.01f;
    public float stopDelay = 0.08f;
    public Vector2 lastMousePos;
    public float stillTimer;
    public bool isDrawingAudio;
    public bool handled;
    public AudioManager? audioManager;

    /// <summary>Distance from the last point within which a new sample adds nothing (after half-way smoothing).</summary>
    public const float MinStep = 0.05f;
    public static readonly Color FadeColor = new(0f, 0f, 0f, 0.3f);
    private PersonalizationManager? subscribedTo;
    // The piece from the stroke's last point to the pointer while the press lasts: the stroke itself follows
    // the pointer half-way per sample, so without it the ink would trail the finger by several frames.
    private SceneObject? _tip;
    private LineRenderer? _tipLine;
    private bool _tipShown;

    /// <summary>The temporary segment drawn from the current stroke's last point to the pointer (null until first drawn).</summary>
    public LineRenderer? TipLine => _tipLine;

    public float InkBonus => _inkBonus;
    public Transform? LineRoot => _lineRoot;

    protected override void OnStart()
    {
        audioManager = AudioManager.Instance;
        totalLength = 0;
        lineStartWidth = lineEndWidth = 0.2f;
        var pm = PersonalizationManager.Instance;
        if (pm is not null) { pm.onLineChanged += OnLineChanged; subscribedTo = pm; }
    }

    protected override void OnDestroy()
    {
        if (subscribedTo.IsAlive) subscribedTo.onLineChanged -= OnLineChanged;
        subscribedTo = null;
    }

    private void OnLineChanged() => Log.Info("画笔已切换，线条效果将应用于新绘制的线条");

    private static bool InBombLevel => LevelManager.Instance is { } lm && lm.SideKind is { BombPlacing: true };

    protected override void OnUpdate()
    {
        if (canDraw && InBombLevel) canDraw = false;
        // Between presses there is nothing to sample and nothing to hide (the release's frame hid the tip).
        if (!_tipShown && !Input.PointerDown && !Input.PointerHeld && !Input.PointerUp) { PointerWake.UntilPress(this); return; }
        if (Input.TouchCount >= 2) return;
        if (canDraw) Draw();
        if (Input.PointerUp && !handled) FinishDraw();
        UpdateTip();
    }

    private void UpdateTip()
    {
        bool show = canDraw && !handled && Input.PointerHeld && points.Count > 0 && lr.IsAlive;
        var pointer = show ? PointerWorld() : null;
        if (pointer is null)
        {
            if (_tip.IsAlive && _tip.ActiveSelf) _tip.SetActive(false);
            _tipShown = false;
            return;
        }
        if (!_tip.IsAlive)
        {
            _tip = new SceneObject("PenTip", Owner);
            _tipLine = _tip.AddComponent<LineRenderer>(r => { r.UseWorldSpace = true; r.RoundCaps = true; r.RoundJoins = true; });
        }
        if (!_tip.ActiveSelf) _tip.SetActive(true);
        _tipShown = true;
        var t = _tipLine!;
        t.Material = lr!.Material;
        t.StartWidth = lr.StartWidth;
        t.EndWidth = lr.EndWidth;
        t.SortingOrder = lr.SortingOrder;
        var from = points[^1];
        if (t.PositionCount != 2) t.SetPositions([from, pointer.Value]);
        else
        {
            if (t.GetPosition(0) != from) t.SetPosition(0, from);
            if (t.GetPosition(1) != pointer.Value) t.SetPosition(1, pointer.Value);
        }
    }

    private static Vector2? PointerWorld()
    {
        var cam = Camera.Main;
        return cam is null ? null : cam.ScreenToWorld(Input.PointerPosition);
    }

    private void Draw()
    {
        if (Input.PointerDown)
        {
            // A press on a button or another control belongs to the UI, not to the drawing; so does the second
            // click of a double click whose first closed a window.
            if (UiEvents.Exists && (UiEvents.Current.PressConsumed || UiEvents.Current.IsOverControl(Input.PointerPosition))) return;
            var start = PointerWorld();
            if (start is null) return;
            handled = false;
            points.Clear();
            CreateLine();
            lastMousePos = start.Value;
            stillTimer = 0;
        }
        if (!Input.PointerHeld || !lr.IsAlive || !currentLine.IsAlive) return;
        if (handled) return;
        var pw = PointerWorld();
        if (pw is null) return;
        var p = pw.Value;

        if (Vector2.Distance(lastMousePos, p) > drawMoveThreshold)
        {
            stillTimer = 0;
            if (!isDrawingAudio) { audioManager?.PlayDrawingSfx(); isDrawingAudio = true; }
        }
        else
        {
            stillTimer += Time.DeltaTime;
            if (stillTimer > stopDelay && isDrawingAudio) { audioManager?.StopDrawingSfx(); isDrawingAudio = false; }
        }
        lastMousePos = p;

        Vector2 q;
        if (points.Count == 0) q = p;
        else
        {
            var last = points[^1];
            q = last + (p - last) * 0.5f;
            if (Vector2.Distance(last, q) <= MinStep) return;
        }
        points.Add(q);
        var t = currentLine.Transform;
        lr.AddPoint(t.InverseTransformPoint(q));
        var ec = currentLine.GetComponent<EdgeCollider>();
        ec?.SetPoints(points.Select(t.InverseTransformPoint).ToArray());
        if (points.Count >= 2)
        {
            totalLength += Vector2.Distance(points[^2], points[^1]);
            RaiseInkBarChanged();
        }
    }

    public void RaiseInkBarChanged() => onInkBarChanged?.Invoke();

    /// <summary>Finishes the current press: a stroke of two or more points turns solid, a shorter one is dropped.</summary>
    public void FinishDraw()
    {
        audioManager?.StopDrawingSfx();
        isDrawingAudio = false;
        if (!currentLine.IsAlive) return;
        if (!handled)
        {
            if (points.Count >= 2)
            {
                var ec = currentLine.GetComponent<EdgeCollider>();
                if (ec is not null)
                {
                    ec.Enabled = true;
                    StrokeClearance.ClearBodies(ec);
                }
                lines.Add(currentLine);
            }
            else SceneObject.Destroy(currentLine);
        }
        handled = true;
    }

    private void CreateLine()
    {
        var o = new SceneObject("Line") { LayerName = GameLayers.Penvale };
        if (_lineRoot is not null && _lineRoot.Owner.IsAlive) o.Transform.SetParent(_lineRoot, keepWorld: true);
        currentLine = o;
        lr = o.AddComponent<LineRenderer>(r =>
        {
            r.Material = CurrentLineMaterial();
            r.UseWorldSpace = false;
            float skinWidth = PersonalizationManager.Instance?.currentLine?.lineWidth ?? 0f;
            r.StartWidth = skinWidth > 0 ? skinWidth : lineStartWidth;
            r.EndWidth = skinWidth > 0 ? skinWidth : lineEndWidth;
            r.RoundCaps = true;
            r.RoundJoins = true;
            r.SortingOrder = SortingOrders.DrawnLine;
        });
        o.AddComponent<EdgeCollider>(e =>
        {
            e.SetPoints(Array.Empty<Vector2>());
            e.Material = groundMat;
            e.Enabled = false;
        });
    }

    private Material? CurrentLineMaterial() => PersonalizationManager.Instance?.currentLine?.lineMaterial ?? lineMat;

    public void SetLineRoot(Transform? root) => _lineRoot = root;

    public void AddInk(float amount)
    {
        if (amount <= 0) return;
        _inkBonus += amount;
        RaiseInkBarChanged();
    }

    public float GetEffectiveTotalLength() => MathF.Max(0f, totalLength - _inkBonus);

    public void ResetInkBonus()
    {
        _inkBonus = 0;
        _advertInk = 0;
        RaiseInkBarChanged();
    }

    /// <summary>
    /// Makes the advert ink in the bonus equal to the entry's total: a level rebuilt by a restart gets the
    /// bought ink again without counting it twice.
    /// </summary>
    public void SetAdvertInk(float total)
    {
        total = MathF.Max(0f, total);
        if (total == _advertInk) return;
        _inkBonus += total - _advertInk;
        _advertInk = total;
        RaiseInkBarChanged();
    }

    /// <summary>A new material copied from the current line material; the caller owns it.</summary>
    public Material GetLineMaterial() => CurrentLineMaterial()?.Clone() ?? new Material();

    public void ResetAll()
    {
        DestroyFadeLines();
        foreach (var l in lines)
        {
            if (!l.IsAlive) continue;
            Fade(l);
            fadeLines.Add(l);
        }
        DestroyFadeLines();
        currentLine = null;
        lr = null;
        lines.Clear();
        points.Clear();
        totalLength = 0;
        canDraw = !InBombLevel;
    }

    public void DestroyFadeLines()
    {
        for (int i = fadeLines.Count - 1; i >= 0; i--)
        {
            var l = fadeLines[i];
            if (l.IsAlive) SceneObject.DestroyImmediate(l);
        }
        fadeLines.Clear();
    }

    public void MakeCurrentStrokeFaded()
    {
        foreach (var l in lines)
        {
            if (!l.IsAlive) continue;
            Fade(l);
            fadeLines.Add(l);
        }
    }

    private static void Fade(SceneObject line)
    {
        var ec = line.GetComponent<EdgeCollider>();
        if (ec is not null) ec.Enabled = false;
        var r = line.GetComponent<LineRenderer>();
        if (r is not null) r.Material = new Material { Name = "Faded", ShaderName = "Sprites/Default", Color = FadeColor };
    }

    public void DetachFadedLines()
    {
        foreach (var l in fadeLines) if (l.IsAlive) l.Transform.SetParent(null, keepWorld: true);
    }

    public void AttachFadedLinesTo(Transform parent)
    {
        foreach (var l in fadeLines) if (l.IsAlive) l.Transform.SetParent(parent, keepWorld: true);
    }

    public void ClearCurrentStrokeKeepFades()
    {
        currentLine = null;
        lr = null;
        lines.Clear();
        totalLength = 0;
        canDraw = true;
    }
}
