/*
 * Finds the level's ghost strokes, lays a blinking preview over each, and turns them into solid
 * strokes when the tool session is confirmed. EnterToolMode builds the previews, then hands
 * CommitFromPreviews and CancelPreviews to the session controller as the two endings. Without a
 * controller, or through AutoDraw and AutoDrawAnimated, the DirectDraw routine makes the strokes
 * at once. The preview list, the blink routine and the session flag are shared state that
 * ClearPreviews resets together, so the flag has to be set after the previews are built. Both
 * paths add up stroke lengths and charge them through SpendInk.
 */
using System.Collections;
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Tools;

/// <summary>
/// The automatic pen: shows every ghost stroke of the level (hint strokes, the faded strokes of the previous
/// attempt) as a blinking black preview inside a tool session; confirm turns each into a solid black stroke
/// and charges their length to the pen's ink, cancel takes the previews away. In a bomb level it places the
/// remembered bombs again instead, without a session. Everything it draws lives under the level root.
/// </summary>
public sealed class AutoPenTool : CardTool
{
    public const string PreviewName = "AutoPenPreview";

    /// <summary>One ghost stroke and its preview.</summary>
    public sealed class PreviewItem
    {
        public LineRenderer src = null!;
        /// <summary>
        /// True when confirming makes a new stroke from worldPts and leaves src as it is; false
        /// when src itself is made solid.
        /// </summary>
        public bool willCopy;
        public LineRenderer fx = null!;
        /// <summary>
        /// World points taken when the preview is built; the new stroke and the ink charge both use
        /// them, so they match what the preview showed.
        /// </summary>
        public Vector2[] worldPts = Array.Empty<Vector2>();
        public float width;
    }

    public PlayWorld.Penvale? drawer;
    /// <summary>
    /// Preferred parent for new strokes; when it is unset or destroyed, StrokeParent falls back to
    /// the current level and then to the ghost's own parent.
    /// </summary>
    public Transform? levelRoot;
    public string ghostTag = "HintLine";
    /// <summary>
    /// Opacity below which an untagged stroke counts as a ghost; a stroke at exactly this value
    /// does not.
    /// </summary>
    public float alphaThreshold = 0.5f;
    public bool includeInactive = true;
    public string lineLayerName = GameLayers.Penvale;
    public PhysicsMaterial? physicsMat;
    public float fallbackWidth = 0.2f;
    public float previewGreyAlpha = 0.35f;
    public float blinkSpeed = 2.5f;
    public bool animateWhenDirectUse = true;
    public float animateSpeed = 8f;
    public Sprite? autoPenIcon;
    public string autoFindHintName = "AutoPenHint";
    public string startButtonName = "StartButton";
    public Button? closeButton;
    public bool forceEnterSessionIfNoGhost = true;

    /// <summary>
    /// Found by startButtonName and kept while it is alive; pressing it hides the card.
    /// </summary>
    private Button? _startBtnCached;
    private bool _inSession;
    private Routine? _blinkCo;
    private readonly List<PreviewItem> _previews = new();

    public bool InToolSession => _inSession;
    public IReadOnlyList<PreviewItem> Previews => _previews;
    protected override Sprite? OwnIcon => autoPenIcon;

    protected override void OnCreate()
    {
        if (hintUI is null && !string.IsNullOrEmpty(autoFindHintName)) hintUI = ToolCard.FindByName(autoFindHintName);
        ResolveStartButton();
        if (closeButton is null && hintUI is not null)
            closeButton = hintUI.Owner.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b =>
            {
                var n = b.Owner.Name.ToLowerInvariant();
                return n.Contains("close", StringComparison.Ordinal) || n == "x" || n.Contains("closebutton", StringComparison.Ordinal);
            });
    }

    private void ResolveStartButton()
    {
        if (_startBtnCached.IsAlive) return;
        if (ToolContext.CurrentLevel is { } level) _startBtnCached = ToolCard.Named<Button>(level, startButtonName);
        _startBtnCached ??= SceneObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == startButtonName);
        ToolCard.AddOnce(_startBtnCached, HideHint);
    }

    protected override void OnDisable()
    {
        // Goes through the cancel path, so being disabled mid-session leaves no previews behind
        // and brings the hidden buttons back.
        if (_inSession) CancelPreviews();
    }

    public void EnterToolMode(int price)
    {
        if (ToolContext.InBombLevel)
        {
            ToolContext.PlaceRememberedBombs();
            return;
        }
        var session = ToolSessionController.Instance;
        // Refuses to start while this tool or any other holds a session; rebuilding the previews
        // then would reset the running session's state.
        if (_inSession || (session is not null && session.InSession)) return;
        ResolveStartButton();

        BuildPreviews();
        if (_previews.Count > 0) { StopBlink(); _blinkCo = StartRoutine(Blink()); }
        ShowCard();

        if (session is not null)
        {
            // The previews already exist at this point, so a refused session has to remove them
            // and the card again. The other buttons are still untouched here, so there is nothing
            // to restore.
            if (!session.BeginSession(price, CommitFromPreviews, CancelPreviews))
            {
                ClearPreviews();
                HideHint();
                return;
            }
            // Set after BuildPreviews, because that starts with ClearPreviews, which sets the flag
            // to false.
            _inSession = true;
            HideOtherButtons(closeButton?.Owner);
            if (_previews.Count == 0 && !forceEnterSessionIfNoGhost)
            {
                Log.Info("[AutoPen] 没找到可填充的灰线。");
                CancelPreviews();
                session.EndSession();
            }
        }
        else StartRoutine(DirectDraw(reveal: true, fromEnter: true));
    }

    public void AutoDraw() => StartRoutine(DirectDraw(reveal: false, fromEnter: false));
    public void AutoDrawAnimated() => StartRoutine(DirectDraw(reveal: true, fromEnter: false));

    public void HideHint() => HideCard();

    // ---- ghosts and previews -------------------------------------------------------------------------------

    /// <summary>The level's ghost strokes: not solid, and tagged as hint strokes or faint.</summary>
    public List<LineRenderer> FindGhosts()
    {
        var list = new List<LineRenderer>();
        // The tool's own previews have no collider and turn faint while blinking, so they would
        // pass the tests below if they were not left out here and by name.
        var own = _previews.Select(p => p.fx).ToHashSet();
        foreach (var lr in SceneObject.FindObjectsOfType<LineRenderer>(includeInactive))
        {
            if (own.Contains(lr) || lr.Owner.Name == PreviewName || lr.Owner.Scene is null) continue;
            var ec = lr.Owner.GetComponent<EdgeCollider>();
            // An enabled edge collider marks a stroke as already solid, whatever its tag or
            // colour.
            if (ec is not null && ec.Enabled) continue;
            bool tagged = !string.IsNullOrEmpty(ghostTag) && lr.Owner.CompareTag(ghostTag);
            if (tagged || Opacity(lr) < alphaThreshold) list.Add(lr);
        }
        return list;
    }

    /// <summary>
    /// Material and line alpha multiply: 0.8 and 0.5 give 0.4, which is under the default threshold
    /// of 0.5 and makes the stroke a ghost.
    /// </summary>
    private static float Opacity(LineRenderer lr) => lr.Material is { } m ? m.Color.A * lr.StartColor.A : lr.StartColor.A;

    private Transform? StrokeParent(LineRenderer ghost) =>
        levelRoot is not null && levelRoot.Owner.IsAlive ? levelRoot : ToolContext.CurrentLevel?.Transform ?? ghost.Transform.Parent;

    private void BuildPreviews()
    {
        ClearPreviews();
        var pen = FindPen();
        foreach (var g in FindGhosts())
        {
            // A line needs two points to have any length, so shorter ghosts get no preview and are
            // not committed.
            if (!g.IsAlive || g.PositionCount < 2) continue;
            var pts = g.WorldPoints().ToArray();
            var o = new SceneObject(PreviewName);
            if (StrokeParent(g) is { } parent) o.Transform.SetParent(parent, keepWorld: true);
            // The points are in world space, so the object is put at the world origin after
            // parenting, as MakeStroke does.
            o.Transform.Position = Vector2.Zero;
            var fx = o.AddComponent<LineRenderer>(r => { r.UseWorldSpace = true; r.SetPositions(pts); });
            ApplyCommon(fx, pen);
            float w = MathF.Max(g.StartWidth, 0.01f);
            fx.StartWidth = fx.EndWidth = w;
            fx.SortingOrder = SortingOrders.AutoPenEffect;
            // A hint stroke, or one under a hidden object, is drawn anew; a visible faded stroke is made solid itself.
            var ec = g.Owner.GetComponent<EdgeCollider>();
            // A ghost without an edge collider is copied as well, since there is nothing on it
            // that could be switched on.
            bool copy = ec is null || !g.Owner.ActiveInHierarchy || (!string.IsNullOrEmpty(ghostTag) && g.Owner.CompareTag(ghostTag));
            _previews.Add(new PreviewItem { src = g, willCopy = copy, fx = fx, worldPts = pts, width = w });
        }
    }

    private static void ApplyCommon(LineRenderer r, PlayWorld.Penvale? pen)
    {
        // Without a living pen the line still gets a material of its own; the colour is then
        // forced to opaque black in both cases.
        var mat = pen.IsAlive ? pen.GetLineMaterial() : new Material { ShaderName = "Sprites/Default" };
        mat.Color = new Color(0, 0, 0, 1);
        r.Material = mat;
        r.StartColor = r.EndColor = new Color(0, 0, 0, 1);
        r.RoundCaps = true;
        r.RoundJoins = true;
    }

    private void ApplySolid(LineRenderer r, PlayWorld.Penvale? pen, float width)
    {
        ApplyCommon(r, pen);
        // A width of zero or less means unknown and is replaced by the player's line width; the
        // result is at least 0.01.
        float w = MathF.Max(width > 0 ? width : PlayerLineWidth(), 0.01f);
        r.StartWidth = r.EndWidth = w;
    }

    /// <summary>
    /// Guesses the width the player draws with: first an active stroke with an enabled collider and
    /// positive width, then the first active line, then fallbackWidth.
    /// </summary>
    private float PlayerLineWidth()
    {
        var active = SceneObject.FindObjectsOfType<LineRenderer>();
        var solid = active.FirstOrDefault(l => l.Owner.GetComponent<EdgeCollider>() is { Enabled: true } && l.StartWidth > 0);
        if (solid is not null) return solid.StartWidth;
        if (active.Count > 0 && active[0].StartWidth > 0) return active[0].StartWidth;
        return MathF.Max(fallbackWidth, 0.01f);
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            // Maps the sine from -1..1 to 0..1, then to previewGreyAlpha..1. With the default
            // 0.35, a sine of -1 gives alpha 0.35, 0 gives 0.675 and 1 gives 1.
            float t = Mathx.Clamp01((MathF.Sin(Time.Now * blinkSpeed) + 1f) * 0.5f);
            float a = previewGreyAlpha + (1f - previewGreyAlpha) * t;
            foreach (var p in _previews)
            {
                if (!p.fx.IsAlive) continue;
                // The alpha goes into both the material and the line colours; by the product
                // Opacity uses, the faintest moment is 0.35 * 0.35, about 0.12.
                if (p.fx.Material is { } m) m.Color = m.Color.WithAlpha(a);
                p.fx.StartColor = p.fx.StartColor.WithAlpha(a);
                p.fx.EndColor = p.fx.EndColor.WithAlpha(a);
            }
            yield return null;
        }
    }

    private void StopBlink()
    {
        _blinkCo?.Stop();
        _blinkCo = null;
    }

    private void ShowCard()
    {
        FillAndShowCard(hintUI);
        if (closeButton.IsAlive)
        {
            closeButton.Owner.SetActive(true);
            closeButton.Interactable = true;
            // Opens every canvas group from the button up to the root, so that a locked group on
            // an ancestor does not keep the button from being pressed.
            for (var t = closeButton.Transform; t is not null; t = t.Parent)
                foreach (var cg in t.Owner.GetComponents<CanvasGroup>()) { cg.Interactable = true; cg.BlocksRaycasts = true; }
            ToolCard.AddOnce(closeButton, HideHint);
        }
        hintUI?.Transform.SetAsLastSibling();
    }

    // ---- the session's two endings -----------------------------------------------------------------------

    /// <summary>Confirm: every ghost becomes a solid stroke; their length is charged to the ink.</summary>
    public void CommitFromPreviews()
    {
        var pen = FindPen();
        float sum = 0;
        foreach (var p in _previews)
        {
            // A ghost destroyed during the session is skipped and its length is not charged.
            if (!p.src.IsAlive) continue;
            // A stroke turning solid here is a pen stroke turning solid: what it passes through is set beside it.
            if (p.willCopy)
            {
                if (MakeStroke(p.worldPts, StrokeParent(p.src), p.width, pen).GetComponent<EdgeCollider>() is { } made) StrokeClearance.ClearBodies(made);
            }
            else
            {
                // The collider is enabled before it is passed to ClearBodies, so bodies are moved
                // away from a stroke that is already solid.
                if (p.src.Owner.GetComponent<EdgeCollider>() is { } ec) { ec.Enabled = true; StrokeClearance.ClearBodies(ec); }
                ApplySolid(p.src, pen, p.width);
            }
            sum += Length(p.worldPts);
        }
        // The ink is charged from the running sum, before ClearPreviews empties the list.
        SpendInk(sum, pen);
        ClearPreviews();
        HideHint();
        RestoreHiddenButtons();
    }

    /// <summary>Cancel: the previews go; no stroke changes and no ink is spent.</summary>
    public void CancelPreviews()
    {
        ClearPreviews();
        HideHint();
        RestoreHiddenButtons();
    }

    private void ClearPreviews()
    {
        // The blink is stopped before its lines are destroyed. This method serves rebuilding as
        // well as both endings, and resets the session flag each time.
        StopBlink();
        foreach (var p in _previews) if (p.fx.IsAlive) SceneObject.Destroy(p.fx.Owner);
        _previews.Clear();
        _inSession = false;
    }

    /// <summary>A solid stroke like a pen stroke: "Line" on the stroke layer with an enabled edge collider.</summary>
    public SceneObject MakeStroke(IReadOnlyList<Vector2> worldPts, Transform? parent, float width, PlayWorld.Penvale? pen)
    {
        var o = new SceneObject("Line");
        // Keeps the new object's default layer when no layer of that name exists.
        if (Layers.Find(lineLayerName) >= 0) o.LayerName = lineLayerName;
        if (parent is not null && parent.Owner.IsAlive) o.Transform.SetParent(parent, keepWorld: true);
        o.Transform.Position = Vector2.Zero;
        var lr = o.AddComponent<LineRenderer>(r => { r.UseWorldSpace = true; r.SetPositions(worldPts); r.SortingOrder = SortingOrders.DrawnLine; });
        ApplySolid(lr, pen, width);
        var t = o.Transform;
        o.AddComponent<EdgeCollider>(e =>
        {
            // The line takes world points but the collider takes local ones. Parent and position
            // must therefore be set before this conversion; moving the object afterwards would
            // part the collider from the drawn line.
            e.SetPoints(worldPts.Select(t.InverseTransformPoint).ToArray());
            e.Material = physicsMat ?? PlayWorldTemplates.StrokeMaterial;
        }).Enabled = true;
        o.AddComponent<ErasableLine>();
        return o;
    }

    private static float Length(IReadOnlyList<Vector2> pts)
    {
        // Sums the segments: (0,0), (3,4), (3,10) gives 5 + 6 = 11. A list with fewer than two
        // points gives 0.
        float len = 0;
        for (int i = 1; i < pts.Count; i++) len += Vector2.Distance(pts[i - 1], pts[i]);
        return len;
    }

    private void SpendInk(float len, PlayWorld.Penvale? pen)
    {
        if (len <= 0 || !pen.IsAlive) return;
        pen.totalLength += len;
        // A failing listener is logged and not passed on, so the callers still get to clear the
        // previews and the card. The length has been added by then.
        try { pen.RaiseInkBarChanged(); }
        catch (Exception ex) { Log.Warning("[AutoPen] " + ex.Message); }
    }

    private PlayWorld.Penvale? FindPen()
    {
        // The found pen is kept while it lives; after that the search starts again, in the current
        // level first and then in the whole scene, hidden objects included.
        if (drawer.IsAlive) return drawer;
        drawer = ToolContext.CurrentLevel?.GetComponentInChildren<PlayWorld.Penvale>(includeInactive: true)
            ?? SceneObject.FindObjectOfType<PlayWorld.Penvale>(includeInactive: true);
        return drawer;
    }

    // ---- drawing without a session -------------------------------------------------------------------------

    private IEnumerator DirectDraw(bool reveal, bool fromEnter)
    {
        var pen = FindPen();
        float used = 0;
        // Both the caller and the setting must ask for the animation; AutoDraw passes false and
        // finishes without waiting.
        bool animate = reveal && animateWhenDirectUse;
        foreach (var g in FindGhosts())
        {
            // The ghost list is fixed before the loop, and the animation spreads the loop over
            // many frames, so a ghost may be gone when its turn comes.
            if (!g.IsAlive) continue;
            var pts = g.WorldPoints().ToArray();
            var ec = g.Owner.GetComponent<EdgeCollider>();
            bool copy = ec is null || !g.Owner.ActiveInHierarchy || g.Owner.CompareTag(ghostTag);
            LineRenderer shown;
            if (!copy)
            {
                // Moves the ghost under the level root at the same world place, so that it belongs
                // to the level like the strokes made by MakeStroke.
                if (levelRoot is not null && levelRoot.Owner.IsAlive) g.Transform.SetParent(levelRoot, keepWorld: true);
                ApplySolid(g, pen, g.StartWidth);
                ec!.Enabled = true;
                if (physicsMat is not null) ec.Material = physicsMat;
                if (Layers.Find(lineLayerName) >= 0)
                    foreach (var t in g.Transform.SelfAndDescendants()) t.Owner.LayerName = lineLayerName;
                shown = g;
            }
            else shown = MakeStroke(pts, StrokeParent(g), g.StartWidth, pen).GetComponent<LineRenderer>()!;
            // Only the picture grows; the collider already has its full shape and is enabled
            // before the reveal begins.
            if (animate) yield return Reveal(shown);
            used += pts.Length >= 2 ? Length(pts) : 0;
        }
        // Ink is charged once, after the last stroke is finished, not stroke by stroke.
        SpendInk(used, pen);
        if (fromEnter) { HideHint(); ClearPreviews(); }
    }

    private IEnumerator Reveal(LineRenderer lr)
    {
        if (lr.PositionCount < 2) yield break;
        var all = lr.Points.ToArray();
        lr.SetPositions(new[] { all[0] });
        float acc = 0;
        int next = 1;
        while (next < all.Length)
        {
            // Distance earned so far; what a segment does not use is carried on. At speed 8 a
            // frame of 0.25 s earns 2 units, so a segment of 1.5 adds its point and leaves 0.5.
            // The speed must be above zero for the loop to end.
            acc += animateSpeed * Time.DeltaTime;
            while (next < all.Length && acc >= Vector2.Distance(lr.GetPosition(lr.PositionCount - 1), all[next]))
            {
                acc -= Vector2.Distance(lr.GetPosition(lr.PositionCount - 1), all[next]);
                lr.AddPoint(all[next]);
                next++;
            }
            yield return null;
        }
        yield return null;
        lr.SetPositions(all);
    }
}
