/*
 * Erases parts of drawn strokes inside a confirmable session. EnterEraseMode opens the session and
 * clears the working state, OnUpdate turns pointer movement into EraseAt calls, and EraseAt cuts
 * preview copies while adding up the erased length. CommitAndExitInternal and
 * CancelAndExitInternal are the two endings, and both finish in CleanUp, which empties the shared
 * maps and schedules drawing to be allowed again. The erased length also drives the pulsing
 * overlay on the ink bar, so it must be used before CleanUp resets it.
 */
using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Tools;

/// <summary>
/// The eraser: during one tool session every drag over the play field cuts the strokes under a circle that
/// follows the finger. The cuts are made on preview copies, so the level is untouched until confirm writes the
/// cut shapes back and refunds the erased ink; cancel throws the copies and the split-off pieces away. At the end
/// of every finger stroke the ink bar previews the refund with a pulsing overlay.
/// </summary>
public sealed class EraserTool : CardTool, IEraseMode
{
    public const string PreviewSuffix = "_EraserPreview";
    public const string PulseName = "InkRefundPreview_Pulse";
    public const string RunnerName = "EraserToolRunner";

    /// <summary>One source stroke touched in this session and its preview copy.</summary>
    public sealed class LineSession
    {
        public SceneObject originalGo = null!;
        public EdgeCollider? ecOrig;
        public LineRenderer? lrOrig;
        /// <summary>
        /// Recorded before the source is hidden, so that cancel can put back the state it had
        /// rather than simply enabling it.
        /// </summary>
        public bool ecOrigEnabled, lrOrigEnabled;
        public SceneObject? previewGo;
        public EdgeCollider? ecPrev;
        public LineRenderer? lrPrev;
        public float lastLen;
    }

    /// <summary>On a preview copy: the line session it stands in for.</summary>
    public sealed class PreviewMarker : Component
    {
        public LineSession? session;
    }

    /// <summary>Key of a source stroke in the session's map; stays on the stroke and does nothing else.</summary>
    public sealed class ErKey : Component { }

    /// <summary>Runs the delayed re-enable on an object that outlives the eraser's own.</summary>
    public sealed class Runner : Component { }

    public Camera? cam;
    public PlayWorld.Penvale? drawer;
    public float radius = 0.35f;
    public int hitMask = Layers.All;
    public bool onlyEdgeCollider = true;
    /// <summary>
    /// Sampling density along a drag, in cuts per world unit; at 5 the samples lie at most 0.2
    /// units apart, which is less than the default radius, so the circles overlap.
    /// </summary>
    public int checksPerUnit = 5;
    public Transform? cursor;
    public float cursorScale = 1f;
    public string cursorSortingLayer = "";
    public int cursorSortingOrder = -1;
    public float cursorZOffset = -0.02f;
    public ToolShelfSlider? shelf;
    public Sprite? eraserIcon;
    public string inkReceiverTag = "InkReceiver";
    public string addInkMethod = "AddInk";
    /// <summary>
    /// Converts erased world length into ink, both for the refund on confirm and for its preview.
    /// </summary>
    public float inkPerWorldUnit = 1f;
    /// <summary>
    /// Used only by the preview, to turn ink into the units of the bar; the refund itself does not
    /// depend on it.
    /// </summary>
    public float sliderUnitsPerInk = 1f;
    public string inkBarTag = "InkReceiver";
    public Color pulseBaseBlack = new(0, 0, 0, 1);
    public float pulseSpeed = 3f;
    public float pulseAlphaMin;
    public float pulseAlphaMax = 1f;
    public float previewHeightScale = 1f;
    public float previewYOffset01;
    public float reenableDrawDelay = 0.12f;
    public bool debugInkBar;

    private bool _active;
    private bool _havePrev;
    private Vector2 _prevWorld;
    /// <summary>
    /// Total for the whole session, in world units; it spans several finger strokes and is reset on
    /// entry and in CleanUp.
    /// </summary>
    private float _erasedWorldLen;
    /// <summary>
    /// Value of _erasedWorldLen when the current finger stroke began, so that OnUpdate can tell
    /// whether this stroke erased anything.
    /// </summary>
    private float _strokeStartLen;
    private readonly Dictionary<ErKey, LineSession> _byOriginal = new();
    /// <summary>
    /// Objects split off by cuts. Cancel destroys them, while confirm does not walk this list and
    /// so lets them stay in the level.
    /// </summary>
    private readonly List<SceneObject> _pieces = new();
    /// <summary>
    /// Targets whose own line is used up; EraseAt skips them, and confirm treats their strokes as
    /// erased.
    /// </summary>
    private readonly HashSet<SceneObject> _cutAway = new();
    private RectBox? _cursorRT;
    private Canvas? _cursorCanvas;
    private bool _cursorIsUI;
    private Button? _startBtn;
    private Slider? _inkSlider;
    private UiImage? _inkFillImage;
    private RectBox? _hostForPulse;
    private SceneObject? _pulseGO;
    private UiImage? _pulseImg;
    private Routine? _pulseCo;
    // The hidden runner of the delayed re-enable, one per engine.
    private sealed class RunnerSlot
    {
        public Runner? runner;
    }

    private static RunnerSlot Runners => Engine.Current.Services.State<RunnerSlot>();
    private SceneObject? _inkReceiver;
    private readonly ToolPointer _pointer = new();
    /// <summary>
    /// True only while OnDisable cancels, which tells CleanUp not to create a runner object.
    /// </summary>
    private bool _disabling;

    public bool Active => _active;
    public float ErasedWorldLength => _erasedWorldLen;
    public SceneObject? PulseOverlay => _pulseGO.OrNone();
    protected override Sprite? OwnIcon => eraserIcon;

    protected override void OnCreate()
    {
        // Out of the frame until the tool is in use.
        PauseUpdates();
        cam ??= Camera.Main;
        if (UiEventSystem.Current is null && !UiEvents.Exists)
        {
            new SceneObject("EventSystem").AddComponent<UiEventSystem>();
            Log.Warning("[EraserTool] 未找到 EventSystem，已自动创建。");
        }
        if (cursor is not null)
        {
            // A RectBox on the cursor marks it as a UI cursor, placed in canvas coordinates;
            // without one it is moved in the world.
            _cursorRT = cursor.Owner.GetComponent<RectBox>();
            _cursorIsUI = _cursorRT is not null;
            if (_cursorIsUI)
            {
                _cursorCanvas = cursor.Owner.GetComponentInParent<Canvas>(includeInactive: true);
                // The cursor sits under the finger, so it must not be a raycast target itself or
                // it could be taken for UI that blocks erasing.
                if (cursor.Owner.GetComponent<UiImage>() is { } img) img.RaycastTarget = false;
            }
            cursor.Owner.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        if (_startBtn is null && ToolContext.CurrentLevel is { } level)
        {
            _startBtn = ToolCard.Named<Button>(level, "StartButton");
            if (_startBtn is not null && hintUI is not null) ToolCard.AddOnce(_startBtn, HideCard);
        }
    }

    protected override void OnDisable()
    {
        // The finally block resets the flag even if cancelling throws, so later sessions can
        // create their runner again.
        if (_active) { _disabling = true; try { CancelAndExitInternal(); } finally { _disabling = false; } }
        HideCard();
    }

    // ---- entering and leaving --------------------------------------------------------------------------

    public void EnterEraseMode(int price)
    {
        var session = ToolSessionController.Instance;
        if (session is null)
        {
            Log.Error("[EraserTool] 缺少 ToolSessionController");
            return;
        }
        // _active is tested first, so a running session is not begun twice; if the controller
        // refuses, nothing has been changed yet.
        if (_active || !session.BeginSession(price, CommitAndExitInternal, CancelAndExitInternal)) return;
        FillAndShowCard(hintUI);
        HideOtherButtons();

        _active = true;

        UpdatesWhile(_active);
        _havePrev = false;
        _erasedWorldLen = 0;
        _strokeStartLen = 0;
        _byOriginal.Clear();
        _pieces.Clear();
        _cutAway.Clear();

        // Stops new strokes from being drawn while the finger erases; DelayedReenable lifts this
        // after the session.
        if (drawer.IsAlive) drawer.canDraw = false;
        if (shelf.IsAlive) shelf.Hide();

        if (cursor is not null && cursor.Owner.IsAlive)
        {
            // A world cursor is detached so that cursorScale is not multiplied by a parent's
            // scale; a UI cursor has to stay below its canvas.
            if (!_cursorIsUI && cursor.Parent is not null) cursor.SetParent(null, keepWorld: true);
            cursor.Owner.SetActive(false);
            cursor.LocalScale = new Vector2(cursorScale, cursorScale);
        }
        ResolveInkBarRefs();
        StopPulsePreview();
    }

    /// <summary>Leaves erase mode as the confirm bar's cancel does: nothing charged, no confirm bar left behind.</summary>
    public void ExitEraseMode()
    {
        var session = ToolSessionController.Instance;
        // Goes through the controller so that its own session ends too; the direct call covers the
        // case without an open session.
        if (_active && session is not null && session.InSession) { session.Cancel(); return; }
        CancelAndExitInternal();
    }

    // ---- every frame ---------------------------------------------------------------------------------

    // Called only while the tool is in use (paused otherwise).
    protected override void OnUpdate()
    {
        if (!_active) return;
        _pointer.Read();
        bool blocked = _pointer.Blocked;
        UpdateCursor(blocked);
        if (_pointer.Began && !_pointer.OverUi) _strokeStartLen = _erasedWorldLen;
        // Forgetting the last point while blocked prevents a cut along the straight line between
        // where the finger left the field and where it returns.
        if (blocked) _havePrev = false;
        else
        {
            var p = ToolScreen.ToWorld(cam, _pointer.Position);
            if (_havePrev)
            {
                float d = Vector2.Distance(_prevWorld, p);
                float prod = d * checksPerUnit;
                // Splits the move into n steps so that a fast drag leaves no gaps. A move of 0.9
                // units at 5 checks per unit gives 4.5, rounded up to 5 steps and 6 cuts including
                // both ends. The minimum of 1 protects the division below, and a product that is
                // not finite also falls back to 1.
                int n = float.IsFinite(prod) ? Math.Max(1, (int)MathF.Ceiling(prod)) : 1;
                for (int i = 0; i <= n; i++) EraseAt(_prevWorld + (p - _prevWorld) * (i / (float)n));
            }
            else
            {
                EraseAt(p);
                _havePrev = true;
            }
            _prevWorld = p;
        }
        // The preview is refreshed once per finger stroke, and only if that stroke erased more
        // than rounding noise.
        if (_pointer.Ended && _erasedWorldLen - _strokeStartLen > 0.00001f) UpdateCumulativePulsePreview();
    }

    /// <summary>Cuts every stroke under the circle at <paramref name="c"/>, each on its preview copy.</summary>
    public void EraseAt(Vector2 c)
    {
        foreach (var col in Physics.OverlapCircleAll(c, radius, hitMask))
        {
            // The hits were collected before the loop began cutting, so a collider may be gone by
            // the time its turn comes.
            if (!col.IsAlive) continue;
            if (onlyEdgeCollider && col is not EdgeCollider) continue;
            SceneObject? target;
            // A marker above the collider means a preview copy was hit, so its session supplies
            // the target; otherwise the hit is a source stroke, which gets a copy on first touch
            // and is found again by its ErKey.
            var marker = col.Owner.GetComponentInParent<PreviewMarker>(includeInactive: true);
            if (marker is not null)
            {
                target = marker.session?.previewGo;
                if (target is null) continue;
            }
            else
            {
                // A stroke with a rigid body is identified by the body's object, so a collider on
                // a child still leads to the whole stroke.
                var source = col.AttachedBody?.Owner ?? col.Owner;
                if (_cutAway.Contains(source)) continue;
                var key = source.GetComponent<ErKey>() ?? source.AddComponent<ErKey>();
                if (!_byOriginal.TryGetValue(key, out var ls))
                {
                    ls = CreatePreview(source);
                    if (ls is null) continue;
                    _byOriginal[key] = ls;
                }
                target = ls.previewGo;
            }
            if (!target.IsAlive || _cutAway.Contains(target)) continue;
            var ec = target.GetComponent<EdgeCollider>();
            var lr = target.GetComponent<LineRenderer>();
            if (ec is null || lr is null) continue;
            var cut = ErasableLine.GetOrAdd(target);
            // Has to be measured before CutCircle changes the collider, as the erased length is
            // the difference between before and after.
            float before = WorldLength(ec);
            var pieces = cut.CutCircle(c, radius);
            float own = cut.CutAway ? 0f : WorldLength(ec);
            // Adds the split-off pieces to what the target kept, because they are not erased. A
            // line of 5 that keeps 2 and splits off 2.3 counts 0.7 as erased.
            float remaining = own + pieces.Sum(p => p.GetComponent<EdgeCollider>() is { } pe ? WorldLength(pe) : 0f);
            if (before - remaining > 0.00001f) _erasedWorldLen += before - remaining;
            if (target.GetComponent<PreviewMarker>()?.session is { } owner) owner.lastLen = own;
            _pieces.AddRange(pieces);
            if (cut.CutAway) _cutAway.Add(target);
        }
    }

    /// <summary>
    /// Returns null, and leaves the source visible, unless it has both an edge collider and a line
    /// renderer. On success the source is only disabled, so it can still be restored or rewritten.
    /// </summary>
    private LineSession? CreatePreview(SceneObject source)
    {
        var ec = source.GetComponent<EdgeCollider>();
        var lr = source.GetComponent<LineRenderer>();
        if (ec is null || lr is null) return null;
        var ls = new LineSession { originalGo = source, ecOrig = ec, lrOrig = lr, ecOrigEnabled = ec.Enabled, lrOrigEnabled = lr.Enabled };

        // The copy takes the source's place and transform, so its local points mean what the source's mean.
        var go = new SceneObject(source.Name + PreviewSuffix) { Layer = source.Layer };
        if (source.Parent is not null) go.Transform.SetParent(source.Parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        var prevLr = go.AddComponent<LineRenderer>(r =>
        {
            r.UseWorldSpace = lr.UseWorldSpace;
            r.SetPositions(lr.Points);
            // A cloned material keeps changes to the copy away from the source stroke.
            r.Material = lr.Material?.Clone() ?? new Material { ShaderName = "Sprites/Default" };
            LineLook.Copy(lr, r);
            r.SortingOrder = lr.SortingOrder + 5;
        });
        var prevEc = go.AddComponent<EdgeCollider>(e =>
        {
            e.SetPoints(ec.Points);
            e.EdgeRadius = ec.EdgeRadius;
            e.IsTrigger = ec.IsTrigger;
            e.Material = ec.Material;
        });
        prevEc.Enabled = true;
        go.AddComponent<PreviewMarker>(m => m.session = ls);
        ls.previewGo = go;
        ls.ecPrev = prevEc;
        ls.lrPrev = prevLr;
        ls.lastLen = WorldLength(prevEc);
        // The source is switched off only after its points and look were copied; otherwise it
        // would show through the cuts, and its collider would be hit along with the copy's.
        lr.Enabled = false;
        ec.Enabled = false;
        return ls;
    }

    /// <summary>
    /// Sums the segments after transforming their ends, so scale counts: points (0,0) and (3,4)
    /// under a scale of 2 give 10. Fewer than two points give 0.
    /// </summary>
    private static float WorldLength(EdgeCollider ec)
    {
        var pts = ec.Points;
        float len = 0;
        var t = ec.Transform;
        for (int i = 1; i < pts.Count; i++) len += Vector2.Distance(t.TransformPoint(pts[i - 1]), t.TransformPoint(pts[i]));
        return len;
    }

    // ---- the session's two endings ----------------------------------------------------------------------

    /// <summary>Confirm: refund the erased ink and write every preview's shape back into its stroke.</summary>
    public void CommitAndExitInternal()
    {
        // The refund is paid first, since CleanUp resets the erased length; 2.5 units at 1 ink per
        // unit pay back 2.5.
        var receiver = FindInkReceiver();
        if (receiver is not null && _erasedWorldLen > 0.00001f && inkPerWorldUnit > 0)
            NamedMembers.TryCallWithFloat(receiver, addInkMethod, _erasedWorldLen * inkPerWorldUnit);

        foreach (var ls in _byOriginal.Values)
        {
            var src = ls.originalGo;
            if (!src.IsAlive) continue;
            var prev = ls.previewGo;
            // A copy counts as left only if it is alive, was not cut away and still has the two
            // points a line needs; otherwise the source stroke is destroyed with it.
            bool prevLeft = prev.IsAlive && !_cutAway.Contains(prev)
                && ls.ecPrev is { } pe && pe.IsAlive && pe.PointCount >= 2;
            if (prevLeft && ls.ecOrig is { } oe && ls.lrOrig is { } ol && ls.lrPrev is { } pl)
            {
                // Local points can be copied straight back because CreatePreview gave the copy the
                // same parent and local transform as the source.
                oe.SetPoints(ls.ecPrev!.Points);
                ol.UseWorldSpace = pl.UseWorldSpace;
                ol.SetPositions(pl.Points);
                ol.Enabled = true;
                oe.Enabled = true;
                SceneObject.Destroy(prev);
            }
            else
            {
                SceneObject.Destroy(src);
                if (prev.IsAlive) SceneObject.Destroy(prev);
            }
        }
        StopPulsePreview();
        CleanUp();
    }

    /// <summary>Cancel: the copies and every split-off piece go, each stroke comes back as it was.</summary>
    public void CancelAndExitInternal()
    {
        // Also works with empty collections, which is how ExitEraseMode can call it when no
        // session is active.
        foreach (var ls in _byOriginal.Values)
        {
            if (ls.previewGo is { } prev && prev.IsAlive) SceneObject.Destroy(prev);
            if (!ls.originalGo.IsAlive) continue;
            if (ls.lrOrig is { } lr && lr.IsAlive) lr.Enabled = ls.lrOrigEnabled;
            if (ls.ecOrig is { } ec && ec.IsAlive) ec.Enabled = ls.ecOrigEnabled;
        }
        foreach (var p in _pieces) if (p.IsAlive) SceneObject.Destroy(p);
        StopPulsePreview();
        CleanUp();
    }

    /// <summary>
    /// Common end of confirm and cancel. It must come last in both, because it clears the maps they
    /// walk through.
    /// </summary>
    private void CleanUp()
    {
        _active = false;
        UpdatesWhile(_active);
        _havePrev = false;
        _erasedWorldLen = 0;
        _strokeStartLen = 0;
        _byOriginal.Clear();
        _pieces.Clear();
        _cutAway.Clear();
        if (cursor is not null && cursor.Owner.IsAlive) cursor.Owner.SetActive(false);
        // While the eraser is being disabled (the scene may be torn down) no runner object is made for it.
        if (!_disabling || Runners.runner.IsAlive) RunnerInstance().StartRoutine(DelayedReenable(drawer, reenableDrawDelay));
        HideCard();
        RestoreHiddenButtons();
    }

    private SceneObject? FindInkReceiver()
    {
        var root = ToolContext.CurrentLevel;
        // The cached receiver is reused only while it still belongs to the current level; without
        // a current level, any tagged object is accepted.
        if (_inkReceiver.IsAlive && (root is null || _inkReceiver.Transform.IsChildOf(root.Transform))) return _inkReceiver;
        _inkReceiver = null;
        if (string.IsNullOrEmpty(inkReceiverTag)) return null;
        foreach (var o in SceneObject.FindAllWithTag(inkReceiverTag))
            if (root is null || o.Transform.IsChildOf(root.Transform)) return _inkReceiver = o;
        return null;
    }

    private static Runner RunnerInstance()
    {
        var slot = Runners;
        if (slot.runner.IsAlive) return slot.runner;
        var o = new SceneObject(RunnerName);
        // Kept across scene loads so that a pending re-enable is not lost when the level changes.
        SceneObject.KeepAcrossLoads(o);
        return slot.runner = o.AddComponent<Runner>();
    }

    /// <summary>
    /// Waits for the end of the frame, then until no touch is left, then for the delay, so that the
    /// tap which ended the session does not start a new stroke. It is static and receives the pen
    /// as an argument, so it does not need the eraser to stay alive.
    /// </summary>
    private static IEnumerator DelayedReenable(PlayWorld.Penvale? pen, float delay)
    {
        yield return WaitEndOfFrame.Instance;
        while (Input.TouchCount > 0) yield return null;
        if (delay > 0) yield return new WaitRealSeconds(delay);
        DrawPermission.Restore(pen);
    }

    // ---- cursor ---------------------------------------------------------------------------------------

    private void UpdateCursor(bool blocked)
    {
        if (cursor is null || !cursor.Owner.IsAlive) return;
        var o = cursor.Owner;
        if (blocked)
        {
            if (o.ActiveSelf) o.SetActive(false);
            return;
        }
        if (!o.ActiveSelf) { o.SetActive(true); RaiseCursor(); }
        if (_cursorIsUI && _cursorRT is not null)
        {
            cursor.SetAsLastSibling();
            var parent = _cursorRT.ParentBox;
            if (parent is not null && parent.ScreenToLocal(_pointer.Position, out var local))
            {
                _cursorRT.AnchoredPosition = local;
                cursor.LocalScale = new Vector2(cursorScale, cursorScale);
            }
            return;
        }
        var w = ToolScreen.ToWorld(cam, _pointer.Position);
        cursor.Position = w;
        cursor.Z = cursorZOffset;
        cursor.LocalScale = new Vector2(cursorScale, cursorScale);
        // Repeated each frame because new preview copies can appear above the cursor during a
        // drag.
        RaiseCursor();
    }

    private void RaiseCursor()
    {
        if (cursor is null) return;
        if (_cursorIsUI) { cursor.SetAsLastSibling(); return; }
        var sr = cursor.Owner.GetComponent<SpriteRenderer>();
        if (sr is null) return;
        if (!string.IsNullOrEmpty(cursorSortingLayer)) sr.SortingLayer = cursorSortingLayer;
        // A configured order of 0 or more is final and skips the search for the highest line
        // below.
        if (cursorSortingOrder >= 0) { sr.SortingOrder = cursorSortingOrder; return; }
        string layer = sr.SortingLayer;
        int order = sr.SortingOrder;
        // Packs layer and order into one number in which the layer weighs more: layer rank 2 with
        // order 5 gives 200005 and beats rank 1 with order 300, which gives 100300.
        long key = SortingLayers.OrderOf(layer) * 100000L + order;
        foreach (var lr in SceneObject.FindObjectsOfType<LineRenderer>(includeInactive: true))
        {
            long k = SortingLayers.OrderOf(lr.SortingLayer) * 100000L + lr.SortingOrder;
            if (k > key) { key = k; layer = lr.SortingLayer; order = lr.SortingOrder; }
        }
        sr.SortingLayer = layer;
        sr.SortingOrder = Math.Min(order + 50, SortingOrders.WorldTop);
    }

    // ---- refund preview on the ink bar -------------------------------------------------------------------

    public void ResolveInkBarRefs()
    {
        // A reference that is still alive is kept, so the tagged objects are searched only when
        // nothing usable is cached.
        if (_inkSlider.IsAlive || _inkFillImage.IsAlive || _hostForPulse.IsAlive) return;
        var tagged = SceneObject.FindAllWithTag(inkBarTag);
        Slider? best = null;
        float bestArea = -1;
        foreach (var o in tagged)
            foreach (var s in o.GetComponentsInChildren<Slider>(includeInactive: true))
            {
                if (s.FillRect is null) continue;
                var r = s.FillRect.Rect;
                // Among several sliders the one with the largest fill area wins; Abs keeps a rect
                // with a negative side comparable.
                float area = MathF.Abs(r.Width * r.Height);
                if (area > bestArea) { bestArea = area; best = s; }
            }
        if (best is not null)
        {
            _inkSlider = best;
            _inkFillImage = best.FillRect!.Owner.GetComponent<UiImage>();
            // Our slider resizes its fill rect to the value, so the overlay lives on the full-width fill area.
            _hostForPulse = best.FillRect.ParentBox ?? best.FillRect;
            if (debugInkBar) Log.Info($"[InkBar] 使用 Slider:{best.Owner.Name}, FillRect:{best.FillRect.Owner.Name}");
            return;
        }
        foreach (var o in tagged)
        {
            var img = o.GetComponentsInChildren<UiImage>(includeInactive: true).FirstOrDefault(i => i.Type == ImageType.Filled);
            if (img is null) continue;
            // A null slider tells the reading and preview methods to work with the image's fill
            // fraction instead.
            _inkSlider = null;
            _inkFillImage = img;
            _hostForPulse = img.Box;
            if (debugInkBar) Log.Info($"[InkBar] 使用 Filled Image:{img.Owner.Name}");
            return;
        }
        if (debugInkBar) Log.Warning("[InkBar] 未找到 Slider.fillRect 或 Filled Image。");
    }

    /// <summary>The bar's fill as a fraction, or -1 without a bar.</summary>
    public float ReadInkFill01()
    {
        ResolveInkBarRefs();
        if (_inkSlider.IsAlive)
        {
            float min = _inkSlider.MinValue, max = _inkSlider.MaxValue;
            // An empty or reversed range is replaced by one of width 1, which keeps the division
            // below valid.
            if (max <= min) max = min + 1;
            return Mathx.Clamp01((_inkSlider.Value - min) / (max - min));
        }
        if (_inkFillImage.IsAlive && _inkFillImage.Type == ImageType.Filled) return Mathx.Clamp01(_inkFillImage.FillAmount);
        return -1;
    }

    public void UpdateCumulativePulsePreview()
    {
        ResolveInkBarRefs();
        if (!_hostForPulse.IsAlive) return;
        // Uses the session's total, not just the last stroke, so the overlay grows from stroke to
        // stroke; negative factors count as 0.
        float refund = _erasedWorldLen * MathF.Max(0, inkPerWorldUnit) * MathF.Max(0, sliderUnitsPerInk);
        float target;
        if (_inkSlider.IsAlive)
        {
            float min = _inkSlider.MinValue, max = _inkSlider.MaxValue;
            if (max <= min) max = min + 1;
            // Adds the refund in slider units and stops at the ends of the bar: on a range of 0 to
            // 100, a value of 40 plus a refund of 15 gives a target of 0.55.
            float v = Math.Clamp(Math.Clamp(_inkSlider.Value, min, max) + refund, min, max);
            target = (v - min) / (max - min);
        }
        else
        {
            // A filled image shows a fraction: the refund counts in fractions of the level's ink capacity.
            float fill = MathF.Max(0, ReadInkFill01());
            target = refund / InkCapacity() + fill;
        }
        target = Mathx.Clamp01(target);
        BuildOverlay(0f, target);
        if (_pulseCo is null || !_pulseCo.IsRunning) _pulseCo = StartRoutine(Pulse());
    }

    /// <summary>
    /// The positive result is a divisor for the caller, so bars without a capacity are skipped and
    /// 100 stands in when none has one.
    /// </summary>
    private float InkCapacity()
    {
        foreach (var o in SceneObject.FindAllWithTag(inkBarTag))
            if (o.GetComponentInChildren<InkBar>(includeInactive: true) is { } bar && bar.CurrentMaxInk > 0) return bar.CurrentMaxInk;
        return 100f;
    }

    /// <summary>
    /// Stretches the overlay between the fractions a and b of the host's width, by anchors, so it
    /// follows the bar when that is resized. The object is reused until it dies or the host
    /// changes.
    /// </summary>
    private void BuildOverlay(float a, float b)
    {
        var host = _hostForPulse;
        if (!host.IsAlive) return;
        var source = host.Owner.GetComponent<UiImage>() ?? _inkFillImage;
        if (!_pulseGO.IsAlive || _pulseGO.Parent != host.Owner)
        {
            if (_pulseGO.IsAlive) SceneObject.Destroy(_pulseGO);
            _pulseGO = new SceneObject(PulseName, host.Owner);
            _pulseGO.AddComponent<RectBox>();
            _pulseImg = _pulseGO.AddComponent<UiImage>(i =>
            {
                i.RaycastTarget = false;
                // A filled source becomes a simple image, since the overlay's width comes from its
                // anchors and not from a fill amount.
                if (source.IsAlive) { i.Sprite = source.Sprite; i.Type = source.Type == ImageType.Filled ? ImageType.Simple : source.Type; }
            });
        }
        if (MathF.Abs(b - a) < 0.002f) { a = 0; b = 1; }
        var box = _pulseGO.GetComponent<RectBox>()!;
        // Half the overlay's height as a fraction of the bar, never below 0.05. A scale of 0.4
        // with an offset of 0.2 gives a half of 0.2 around a centre of 0.7, so the overlay covers
        // 0.5 to 0.9 of the height.
        float half = previewHeightScale < 0.1f ? 0.05f : MathF.Min(previewHeightScale, 1f) * 0.5f;
        float centre = Math.Clamp(previewYOffset01, -0.5f, 0.5f) + 0.5f;
        box.AnchorMin = new Vector2(Mathx.Clamp01(a), Mathx.Clamp01(centre - half));
        box.AnchorMax = new Vector2(Mathx.Clamp01(b), Mathx.Clamp01(centre + half));
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.OffsetMin = new Vector2(15, 0);
        box.OffsetMax = new Vector2(-15, 0);
        var scale = _pulseGO.Transform.LocalScale;
        // Under a mirrored host the overlay is mirrored once more, so that its picture faces the
        // normal way again.
        _pulseGO.Transform.LocalScale = new Vector2(host.Transform.LossyScale.X >= 0 ? 1 : -1, scale.Y);
        _pulseGO.Transform.SetAsLastSibling();
        if (debugInkBar)
            Log.Info($"[InkRefundPreview] 起点对齐检查:\n  host.anchorMin.x={host.AnchorMin.X:0.000}\n  overlay.anchorMin.x={box.AnchorMin.X:0.000}\n" +
                $"  overlay.offsetMin.x={box.OffsetMin.X:0.000}\n  host.lossyScale.x={host.Transform.LossyScale.X:0.000}\n  overlay.localScale.x={_pulseGO.Transform.LocalScale.X:0.000}\n" +
                $"  是否对齐: {(MathF.Abs(host.AnchorMin.X - box.AnchorMin.X) < 0.002f && MathF.Abs(box.OffsetMin.X) < 0.5f ? "✓" : "✗")}");
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            if (!_pulseImg.IsAlive) { _pulseCo = null; yield break; }
            // Maps the sine from -1..1 to 0..1 to blend between the two alphas; with alphas 0.2
            // and 1, a sine of 0 gives 0.6. It uses real time, and at speed 3 one pulse takes
            // about 2.1 seconds.
            float t = Mathx.Clamp01((MathF.Sin(Time.RealTime * pulseSpeed) + 1f) * 0.5f);
            float a0 = Mathx.Clamp01(pulseAlphaMin), a1 = Mathx.Clamp01(pulseAlphaMax);
            _pulseImg.Color = pulseBaseBlack.WithAlpha(a0 + (a1 - a0) * t);
            yield return null;
        }
    }

    /// <summary>
    /// Can be called when nothing is showing. Clearing the references lets the next preview build a
    /// fresh overlay.
    /// </summary>
    public void StopPulsePreview()
    {
        if (_pulseCo is not null) { _pulseCo.Stop(); _pulseCo = null; }
        if (_pulseGO.IsAlive) SceneObject.Destroy(_pulseGO);
        _pulseGO = null;
        _pulseImg = null;
    }
}
