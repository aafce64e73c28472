using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// The UI event system: each frame it lays out the canvases, raycasts the pointer (touch 0) against
/// them from the top layer down and sends press, release, click, drag, wheel and hover events to the
/// first object up the hierarchy from the hit that handles each; it keeps the selected object and
/// feeds it the keyboard. One per engine, registered as a frame system on first use.
/// </summary>
public sealed class UiEvents : IFrameSystem
{
    private readonly Engine engine;
    private readonly UiPointer pointer = new();
    private SceneObject? pressTarget, clickTarget, dragTarget, hovered;
    private bool pressed, dragging, eligibleForClick;
    private double swallowUntil = double.NegativeInfinity;
    private Vector2 swallowAt;
    // What lay under the pointer at the last press, and of that what a window closed by the click uncovered.
    private readonly List<SceneObject> underPress = new();
    private readonly HashSet<SceneObject> uncovered = new();

    public const float DragThresholdPixels = 6f;
    /// <summary>How soon after a click that closed its window a second press still belongs to that window.</summary>
    public const float DoubleClickSeconds = 0.4f;
    /// <summary>How far from that click the second press may land and still be the window's.</summary>
    public const float DoubleClickSlopPixels = 40f;

    /// <summary>
    /// True from a press that a window closed by the click just before consumed until its release: the press
    /// reaches nothing, neither the UI nor what lies beneath the UI.
    /// </summary>
    public bool PressConsumed { get; private set; }

    private UiEvents(Engine engine) => this.engine = engine;

    /// <summary>The event system of the current engine, created when missing.</summary>
    public static UiEvents Current => Ensure();

    public static bool Exists => Engine.HasCurrent && Engine.Current.GetSystem<UiEvents>() is not null;

    public static UiEvents Ensure() => Engine.Current.GetOrAddSystem(static e => new UiEvents(e));

    /// <summary>The selected object (a focused text input, the last pressed control), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The object currently under the pointer (top hit), or null.</summary>
    public SceneObject? Hovered => hovered.OrNone();

    public void SetSelected(SceneObject? obj)
    {
        obj = obj.OrNone();
        var old = Selected.OrNone();
        if (old == obj && (old is not null || obj is null)) { Selected = obj; return; }
        Selected = obj;
        if (old is not null) Send<IUiDeselect>(old, h => h.OnDeselect());
        if (obj is not null) Send<IUiSelect>(obj, h => h.OnSelect());
        RefreshKeyboardCapture();
    }

    public void ClearSelection() => SetSelected(null);

    void IFrameSystem.EarlyUpdate()
    {
        UiLayout.UpdateAll();
        var input = engine.Input;
        ProcessPointer(input);
        if (input.WheelDelta != 0)
        {
            var target = FindHandler<IUiScroll>(hovered);
            if (target is not null)
            {
                pointer.ScrollDelta = input.WheelDelta;
                Send<IUiScroll>(target, h => h.OnScroll(pointer));
                pointer.ScrollDelta = 0;
            }
        }
        var sel = Selected.OrNone();
        if (sel is not null && HasHandler<IUiKeyboard>(sel)) SendKeyboard(sel, input);
        RefreshKeyboardCapture();
    }

    // Apart from EarlyUpdate so that the closure over the input is made only when a handler gets it.
    private static void SendKeyboard(SceneObject sel, InputState input) => Send<IUiKeyboard>(sel, h => h.ProcessKeyboard(input));

    void IFrameSystem.LateFrame() => UiLayout.UpdateAll();

    void IFrameSystem.SceneUnloading(Scene scene)
    {
        if (Selected is { } s && s.Scene == scene) SetSelected(null);
    }

    internal void RefreshKeyboardCapture()
    {
        bool capture = false;
        var sel = Selected.OrNone();
        if (sel is not null)
            foreach (var c in sel.Components)
                if (c is IUiKeyboard k && c.IsActiveAndEnabled && k.CapturesKeyboard) capture = true;
        engine.Input.KeyboardCaptured = capture;
    }

    private void ProcessPointer(InputState input)
    {
        var pos = input.PointerPosition;
        pointer.PointerId = 0;
        pointer.Delta = pos - pointer.Position;
        pointer.Position = pos;
        var top = TopUnder(pos, input);
        pointer.Hovered = top;
        UpdateHover(top);

        if (input.PointerDown && engine.Clock.RealSeconds <= swallowUntil && Vector2.Distance(pos, swallowAt) <= DoubleClickSlopPixels
            && (top is null || uncovered.Contains(top)))
        {
            // The second click of a double click whose first closed the window: it was aimed at that window,
            // not at whatever the window uncovered.
            PressConsumed = true;
            swallowUntil = double.NegativeInfinity;
        }
        else if (input.PointerDown)
        {
            PressConsumed = false;
            swallowUntil = double.NegativeInfinity;
            underPress.Clear();
            foreach (var h in RaycastAll(pos)) underPress.Add(h.Object);
            pressed = true;
            dragging = false;
            eligibleForClick = true;
            pointer.PressPosition = pos;
            pointer.Dragging = false;
            var down = FindHandler<IUiPointerDown>(top);
            clickTarget = FindHandler<IUiPointerClick>(top);
            pressTarget = down ?? clickTarget;
            dragTarget = FindHandler<IUiDrag>(top);
            pointer.PressTarget = pressTarget;
            SetSelected(FindSelectable(top));
            if (down is not null) Send<IUiPointerDown>(down, h => h.OnPointerDown(pointer));
        }
        else if (pressed && input.PointerHeld)
        {
            var drag = dragTarget.OrNone();
            if (drag is not null && !dragging)
            {
                bool threshold = drag.Components.OfType<IUiDrag>().Any(d => d.UsesDragThreshold);
                if (!threshold || Vector2.Distance(pos, pointer.PressPosition) >= DragThresholdPixels)
                {
                    dragging = true;
                    pointer.Dragging = true;
                    Send<IUiBeginDrag>(drag, h => h.OnBeginDrag(pointer));
                    // A drag taken over by another object (a list scrolled from one of its buttons) cancels the press.
                    if (pressTarget.OrNone() is { } pt && pt != drag)
                    {
                        Send<IUiPointerUp>(pt, h => h.OnPointerUp(pointer));
                        pressTarget = null;
                        eligibleForClick = false;
                    }
                }
            }
            if (dragging && drag is not null && pointer.Delta != Vector2.Zero) Send<IUiDrag>(drag, h => h.OnDrag(pointer));
        }

        if (PressConsumed && !input.PointerHeld && !input.PointerDown) PressConsumed = false;

        if (pressed && !input.PointerHeld)
        {
            pressed = false;
            var pt = pressTarget.OrNone();
            if (pt is not null) Send<IUiPointerUp>(pt, h => h.OnPointerUp(pointer));
            var releaseClick = FindHandler<IUiPointerClick>(top);
            if (eligibleForClick && clickTarget.OrNone() is { } ct && ct == releaseClick)
            {
                Send<IUiPointerClick>(ct, h => h.OnPointerClick(pointer));
                if (!ct.ActiveInHierarchy)
                {
                    // A window that appears in its place is new and takes the next press; the world beneath
                    // the UI and what lay under the closed window do not.
                    swallowUntil = engine.Clock.RealSeconds + DoubleClickSeconds;
                    swallowAt = pos;
                    uncovered.Clear();
                    foreach (var o in underPress) if (o.ActiveInHierarchy) uncovered.Add(o);
                }
            }
            if (dragging && dragTarget.OrNone() is { } dt) Send<IUiEndDrag>(dt, h => h.OnEndDrag(pointer));
            dragging = false;
            pointer.Dragging = false;
            pressTarget = clickTarget = dragTarget = null;
            pointer.PressTarget = null;
        }
    }

    // The last hit test and what it depended on: the pointer's place, every change to the boxes and what they
    // let through, the objects, the screen layers and their order. A pointer at rest over screens that do not
    // change is not hit-tested again each frame; a press, a hold or a release always is.
    private Vector2 lastHitAt = new(float.NaN);
    private int lastHitChanges = -1, lastHitObjects = -1, lastHitLayers = -1, lastHitWidth = -1, lastHitHeight = -1;
    private SceneObject? lastHitTop;

    private SceneObject? TopUnder(Vector2 pos, InputState input)
    {
        // The layers in draw order, found once for both the signature and the walk over them.
        var ordered = ListPool<IScreenOverlay>.Rent();
        try
        {
            engine.Overlays.InDrawOrder(ordered);
            return TopUnder(pos, input, ordered);
        }
        finally { ListPool<IScreenOverlay>.Return(ordered); }
    }

    private SceneObject? TopUnder(Vector2 pos, InputState input, List<IScreenOverlay> ordered)
    {
        // The layers' signature changes only when the registry works their order out afresh.
        if (signatureOf != engine.Overlays.OrderVersion) { signature = LayerSignature(ordered); signatureOf = engine.Overlays.OrderVersion; }
        int layers = signature;
        bool same = pos == lastHitAt && !input.PointerDown && !input.PointerHeld && !pressed
            && UiLayout.SharedChanges == lastHitShared && engine.AllObjects.Count == lastHitObjects && layers == lastHitLayers
            && engine.Screen.Width == lastHitWidth && engine.Screen.Height == lastHitHeight
            && (lastHitTop is null || lastHitTop.ActiveInHierarchy);
        if (same && UiLayout.Changes == lastHitChanges) return lastHitTop;
        // When only objects inside layers moved (a pulsing button, a scrolling backdrop), the layers they did
        // not move in keep their last hit.
        var top = TopLayerHit(pos, reuse: same, ordered);
        lastHitAt = pos; lastHitChanges = UiLayout.Changes; lastHitShared = UiLayout.SharedChanges; lastHitObjects = engine.AllObjects.Count; lastHitLayers = layers;
        lastHitWidth = engine.Screen.Width; lastHitHeight = engine.Screen.Height; lastHitTop = top;
        return top;
    }

    private int lastHitShared = -1, signature, signatureOf = -1;
    // Each layer keeps its own last hit (see Canvas.KeptHit), good for this epoch: a new one forgets them all.
    private static int epochs;
    private int hitEpoch = ++epochs;

    // The top object under the point, as the raycast finds it (the topmost layer with a hit, its last drawn hit),
    // walking only the layers whose stamp changed when reusing.
    private SceneObject? TopLayerHit(Vector2 screen, bool reuse, List<IScreenOverlay> layers)
    {
        if (!reuse)
        {
            // Something no layer notes changed: every layer is walked anyway, and kept hits start afresh next time.
            hitEpoch = ++epochs;
            return Raycast(screen, null, stopAtTopLayer: true).top;
        }
        for (int li = layers.Count - 1; li >= 0; li--)
        {
            if (layers[li] is not Canvas layer) continue;
            int stamp = UiDraw.LayerStamp(layer);
            SceneObject? last;
            bool kept = layer.KeptHitEpoch == hitEpoch;
            if (kept && layer.KeptHitStamp == stamp) last = layer.KeptHitLast;
            else
            {
                if (!kept || !KeptHitHolds(layer, screen, stamp, out last))
                {
                    var walker = new HitWalker(screen, layer, null);
                    UiDraw.Walk(layer, ref walker);
                    last = walker.Last;
                }
                layer.KeptHitEpoch = hitEpoch; layer.KeptHitStamp = stamp; layer.KeptHitPatch = layer.PatchVersion; layer.KeptHitLast = last;
                layer.HitMoved.Clear();
                layer.HitMovedOverflow = false;
            }
            if (last is not null) return last;
        }
        return null;
    }

    // When only a few objects of this layer were patched since its hit was kept (a pulsing button), and neither the
    // kept hit lies among them nor does any of them lie under the point now, the rest of the layer is as it was and
    // so is its hit. Any doubt and the layer is walked whole.
    private static bool KeptHitHolds(Canvas layer, Vector2 screen, int stamp, out SceneObject? last)
    {
        last = layer.KeptHitLast;
        if (layer.HitMovedOverflow || layer.KeptHitStamp - layer.KeptHitPatch != stamp - layer.PatchVersion) return false;
        var moved = layer.HitMoved;
        if (moved.Count == 0) return false;
        for (int i = 0; i < moved.Count; i++)
        {
            var obj = moved[i];
            for (var p = layer.KeptHitLast; p is not null; p = p.Parent) if (p == obj) return false;
            var walker = new HitWalker(screen, layer, null);
            if (!UiDraw.WalkFrom(layer, obj, ref walker) || walker.Last is not null) return false;
        }
        return true;
    }

    private static int LayerSignature(List<IScreenOverlay> layers)
    {
        int sig = layers.Count;
        for (int i = 0; i < layers.Count; i++)
        {
            sig = sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(layers[i]);
            if (layers[i] is Canvas c) sig = sig * 31 + (c.IsActiveAndEnabled ? 1 : 2) + (c.OverrideSorting ? 4 : 0);
        }
        return sig;
    }

    private void UpdateHover(SceneObject? top)
    {
        var newTarget = top;
        var old = hovered.OrNone();
        if (old == newTarget && (old is not null || newTarget is null)) return;
        // Enter and exit go to every object whose subtree the pointer entered or left.
        var oldChain = Chain(old);
        var newChain = Chain(newTarget);
        foreach (var o in oldChain) if (!newChain.Contains(o)) Send<IUiPointerExit>(o, h => h.OnPointerExit(pointer));
        foreach (var o in newChain) if (!oldChain.Contains(o)) Send<IUiPointerEnter>(o, h => h.OnPointerEnter(pointer));
        hovered = newTarget;
    }

    private static List<SceneObject> Chain(SceneObject? o)
    {
        var list = new List<SceneObject>();
        for (var p = o.OrNone(); p is not null; p = p.Parent) list.Add(p);
        return list;
    }

    private static SceneObject? FindSelectable(SceneObject? from)
    {
        for (var o = from.OrNone(); o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is Selectable s && s.IsActiveAndEnabled) return s.IsInteractable() ? o : null;
        return null;
    }

    /// <summary>The first object from <paramref name="from"/> up its parents with an enabled component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var o = from.OrNone(); o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private static bool HasHandler<T>(SceneObject target) where T : class
    {
        foreach (var c in target.Components) if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { Log.Error($"UI event handler {c.GetType().Name} on {target.Name} failed: {ex.Message}"); Log.Exception(ex); }
        }
    }

    /// <summary>
    /// Every raycast-target graphic under a screen point, top first: layers by sorting order from
    /// the highest, and within a layer the last drawn first. Hidden (inactive, disabled, clipped
    /// away, under a group that does not block raycasts, on a canvas whose raycaster is off) graphics
    /// are not hit.
    /// </summary>
    public List<UiRaycastHit> RaycastAll(Vector2 screen)
    {
        var hits = new List<UiRaycastHit>();
        Raycast(screen, hits, stopAtTopLayer: false);
        return hits;
    }

    /// <summary>
    /// The raycast behind <see cref="RaycastAll"/>: adds the hits to <paramref name="hits"/> when given,
    /// returns the top one's object and whether any hit carries a control. With
    /// <paramref name="stopAtTopLayer"/> it stops at the first layer (from the top) that has a hit,
    /// which settles the top object.
    /// </summary>
    private static (SceneObject? top, bool anyControl) Raycast(Vector2 screen, List<UiRaycastHit>? hits, bool stopAtTopLayer)
    {
        var layers = ListPool<IScreenOverlay>.Rent();
        var layerHits = hits is null ? null : ListPool<UiRaycastHit>.Rent();
        SceneObject? top = null;
        bool anyControl = false;
        try
        {
            Engine.Current.Overlays.InDrawOrder(layers);
            for (int li = layers.Count - 1; li >= 0; li--)
            {
                if (layers[li] is not Canvas layer) continue;
                layerHits?.Clear();
                var walker = new HitWalker(screen, layer, layerHits);
                UiDraw.Walk(layer, ref walker);
                if (walker.Last is not null)
                {
                    // Within a layer the last drawn is on top.
                    top ??= walker.Last;
                    anyControl |= walker.AnyControl;
                }
                if (layerHits is not null)
                    for (int i = layerHits.Count - 1; i >= 0; i--) hits!.Add(layerHits[i]);
                if (stopAtTopLayer && top is not null) break;
            }
        }
        finally
        {
            ListPool<IScreenOverlay>.Return(layers);
            if (layerHits is not null) ListPool<UiRaycastHit>.Return(layerHits);
        }
        return (top, anyControl);
    }

    private struct HitWalker(Vector2 screen, Canvas layer, List<UiRaycastHit>? hits) : IUiWalker
    {
        public SceneObject? Last;
        public bool AnyControl;

        public void Visit(SceneObject obj, in BoxFrame frame, float alpha)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (!g.HitTest(screen, frame)) continue;
                if (!CanvasGroup.AllowsRaycasts(obj) || !RectClip.PassesClips(obj, screen)) continue;
                var canvas = obj.GetComponentInParent<Canvas>() ?? layer;
                if (!UiRaycaster.CanvasReceivesPointer(canvas)) continue;
                hits?.Add(new UiRaycastHit(obj, g, canvas, layer.SortingOrder));
                Last = obj;
                AnyControl |= IsControlObject(obj);
            }
        }

        public readonly bool Enter(SceneObject obj, in BoxFrame frame) => false;
        public readonly void Leave(SceneObject obj, bool entered) { }
    }

    /// <summary>Whether a pointer is over any UI graphic: 0 is the mouse, 1.. the extra touches.</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        var input = engine.Input;
        Vector2 pos;
        if (pointerId <= 0) pos = input.PointerPosition;
        else
        {
            var extra = input.Source.ExtraPointers;
            if (pointerId - 1 >= extra.Count) return false;
            pos = extra[pointerId - 1];
        }
        if (pointerId <= 0 && PressConsumed) return true;
        return Raycast(pos, null, stopAtTopLayer: true).top is not null;
    }

    /// <summary>Whether a raycast at the point hits an object that carries a control (not a plain image).</summary>
    public bool IsOverControl(Vector2 screen) => Raycast(screen, null, stopAtTopLayer: false).anyControl;

    public static bool IsControlObject(SceneObject obj)
    {
        foreach (var c in obj.Components) if (c is IUiControl && c.IsAlive) return true;
        return false;
    }
}
