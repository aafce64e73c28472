/*
 * Runs one bomb-placing session at a time. EnterToolMode switches the pen off, shows the hint card
 * and hands ConfirmSession and CancelSession to the session controller as its two answers. While
 * _active is set, OnUpdate turns pointer input into placing or dragging the bomb in _placed and
 * keeps _previewed equal to the crates now in its blast box. Both answers go through EndPlacing,
 * which undoes the setup and returns the pen after a delay. Confirming also starts the coroutine
 * that shakes the bomb, plays the flipbook and only then detonates it.
 */
using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Tools;

/// <summary>
/// The bomb placer: within one tool session the player drops one bomb on the nearest grid point, may drag it to
/// another, and confirms (the bomb shakes, reddens, breaks crates, pushes bodies and blows up the blocks around
/// it) or cancels (the bomb is taken back). Crates in the bomb's blast box show their damage while it lies there.
/// </summary>
public sealed class BombToolPlacer : CardTool, IToolPlacer, IStockedTool
{
    public TemplateBuilder? bombPrefab;
    public Camera? cam;
    public Component? drawScriptToDisable;
    public bool snapToGrid = true;
    public float cellSize = 1.18f;
    /// <summary>
    /// While true, stock is not checked, spent or refunded.
    /// </summary>
    public bool unlimitedInTutorial = true;
    public int stock = 3;
    public bool showPreview = true;
    public float previewAlpha = 0.75f;
    public int previewSortingOrderOffset = 10;
    public bool pressStartOnExit;
    public Button? startButton;
    public float reenableDrawDelay = 0.12f;
    public Sprite? bombIcon;
    public string autoFindHintObjectName = "BombHint";
    public string startButtonName = "StartButton";
    public Button? closeButton;
    public float dragPickRadius = 0.6f;
    public float shakeDuration = 0.35f;
    public float shakeRotAmplitude = 10f;
    public float shakeFrequency = 18f;
    public bool tintDuringShake = true;
    public Color shakeTargetColor = new(1, 0, 0, 1);
    public Curve tintEaseCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public string visualRootName = "SpriteRoot";
    public List<Sprite> explosionFrames = new();
    public float explosionFPS = 16f;
    public float explosionScale = 1f;
    public Vector2 explosionOffset;
    public string explosionSortingLayer = "Default";
    public int explosionSortingOrder = SortingOrders.Effect;
    public bool explosionInheritSortingFromBomb = true;

    private bool _active;
    private SceneObject? _ghost;
    private readonly List<Bomb> _placed = new();
    /// <summary>
    /// Counts the bombs placed since EnterToolMode, so that cancelling knows how much stock to give
    /// back.
    /// </summary>
    private int _placedCountThisSession;
    private Button? _startBtn;
    private bool _dragging;
    private Bomb? _dragTarget;
    /// <summary>
    /// Crates that currently show preview damage. PreviewDamage compares it with the fresh overlap,
    /// so a crate is told only when it enters or leaves the box.
    /// </summary>
    private readonly HashSet<BreakableCrate> _previewed = new();
    private readonly ToolPointer _pointer = new();

    public bool Active => _active;
    public IReadOnlyList<Bomb> Placed => _placed;
    public bool UnlimitedInTutorial => unlimitedInTutorial;
    public int Stock => stock;
    protected override Sprite? OwnIcon => bombIcon;

    protected override void OnCreate()
    {
        // Out of the frame until the tool is in use.
        PauseUpdates();
        cam ??= Camera.Main;
        if (UiEventSystem.Current is null && !UiEvents.Exists)
        {
            new SceneObject("EventSystem").AddComponent<UiEventSystem>();
            Log.Warning("[BombTool] 未找到 EventSystem，已自动创建。");
        }
    }

    protected override void OnStart() => ResolveCardAndStart();

    /// <summary>
    /// Being disabled in mid-session counts as a cancel: the bomb and its stock are given back, and
    /// the pen still returns because EndPlacing falls back to a global routine.
    /// </summary>
    protected override void OnDisable()
    {
        if (_active) CancelSession();
    }

    /// <summary>
    /// Runs at start and again on entering the tool, so a card or start button that did not exist
    /// earlier can still be found. A live cached button skips the search.
    /// </summary>
    private void ResolveCardAndStart()
    {
        if (hintUI is null && !string.IsNullOrEmpty(autoFindHintObjectName)) hintUI = ToolCard.FindByName(autoFindHintObjectName);
        if (!_startBtn.IsAlive)
        {
            if (ToolContext.CurrentLevel is { } level) _startBtn = ToolCard.Named<Button>(level, startButtonName);
            // The current level is asked first; this wider search covers all buttons by exact
            // name, inactive ones included.
            _startBtn ??= SceneObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == startButtonName);
        }
        ToolCard.AddOnce(_startBtn, HideHint);
    }

    public bool HasStockNow() => unlimitedInTutorial || stock > 0;

    public void SpendOneIfNeeded()
    {
        // Stops at zero, so stock does not go negative.
        if (!unlimitedInTutorial) stock = Math.Max(stock - 1, 0);
    }

    public void EnterToolMode(int price)
    {
        // Both refusals come before any state changes, so a refused entry leaves the pen, the card
        // and the buttons as they were.
        if (bombPrefab is null) { Log.Error("[BombTool] bombPrefab 未设置"); return; }
        var session = ToolSessionController.Instance;
        if (_active || (session is not null && session.InSession)) return;

        if (drawScriptToDisable.IsAlive) drawScriptToDisable.Enabled = false;
        _active = true;
        UpdatesWhile(_active);
        _placed.Clear();
        _placedCountThisSession = 0;
        _dragging = false;
        _dragTarget = null;
        DestroyGhost();

        ResolveCardAndStart();
        ShowHint();
        // Accepts a button whose name contains "close" in any letter case, such as "BtnClose", or
        // is exactly "x" or "X". An assigned closeButton is kept.
        if (closeButton is null && hintUI is not null)
            closeButton = hintUI.Owner.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b =>
                b.Owner.Name.ToLowerInvariant() is var n && (n.Contains("close", StringComparison.Ordinal) || n == "x"));
        if (closeButton.IsAlive)
        {
            closeButton.Owner.SetActive(true);
            closeButton.Interactable = true;
            ToolCard.AddOnce(closeButton, HideHint);
            // Walks from the button itself up through every ancestor, since a canvas group
            // anywhere above can block its presses.
            for (var t = closeButton.Transform; t is not null; t = t.Parent)
                foreach (var cg in t.Owner.GetComponents<CanvasGroup>()) { cg.Interactable = true; cg.BlocksRaycasts = true; }
        }
        HideOtherButtons();

        if (session is not null)
        {
            // Asked last, when everything is already set up; if the controller refuses, EndPlacing
            // takes it all back. No bomb exists yet, so there is nothing to refund.
            if (!session.BeginSession(price, ConfirmSession, CancelSession)) EndPlacing();
        }
        else Log.Warning("[BombTool] 未找到 ToolSessionController，放置炸弹时没有确认栏");
    }

    public void ShowHint()
    {
        if (hintUI is null) return;
        FillAndShowCard(hintUI);
    }

    public void HideHint() => HideCard();

    // Called only while the tool is in use (paused otherwise).
    protected override void OnUpdate()
    {
        if (!_active) return;
        _pointer.Read();
        if (!_pointer.Down) return;
        if (_pointer.Began && !_pointer.OverUi)
        {
            var w = Snapped(ToolScreen.ToWorld(cam, _pointer.Position));
            // A session has at most one bomb. While it lives, a press can only pick it up; a press
            // elsewhere does nothing. Once it is gone, another may be placed.
            var bomb = _placed.Count > 0 ? _placed[0] : null;
            if (bomb.IsAlive)
            {
                // The press is snapped before it is measured. With the default cell of 1.18 and
                // radius of 0.6, a bomb on the grid is picked up only by a press that snaps to its
                // own cell, as the next cell is already 1.18 away.
                if (Vector2.Distance(bomb.Transform.Position, w) <= dragPickRadius) { _dragTarget = bomb; _dragging = true; }
            }
            else if (unlimitedInTutorial || stock > 0)
            {
                var placed = PlaceAt(w);
                // A new bomb is under drag at once, so the same press can carry it on to another
                // grid point.
                if (placed is not null) { _dragTarget = placed; _dragging = true; PreviewDamage(placed); }
            }
        }
        else if (_pointer.Held && !_pointer.GestureOnUi && _dragging && _dragTarget.IsAlive)
        {
            _dragTarget.Transform.Position = Snapped(ToolScreen.ToWorld(cam, _pointer.Position));
            PreviewDamage(_dragTarget);
        }
        if (_pointer.Ended)
        {
            // Letting go ends only the drag. The bomb stays where it is and the session waits for
            // confirm or cancel.
            _dragging = false;
            _dragTarget = null;
            DestroyGhost();
        }
    }

    /// <summary>A level point snapped to the bomb grid: halves go to the even neighbour.</summary>
    public Vector2 Snapped(Vector2 w)
    {
        if (!snapToGrid) return w;
        // The lower bound keeps a zero or negative cell size from dividing by zero.
        float c = MathF.Max(cellSize, 0.0001f);
        // With a cell of 1.18, x = 3.0 is 2.54 cells, rounds to 3 and gives 3.54; x = 2.95 is 2.5
        // cells, goes to the even 2 and gives 2.36.
        return new Vector2(ToEvenCell(w.X / c) * c, ToEvenCell(w.Y / c) * c);
    }

    // A point that is a half cell away up to float noise (3.5 cells comes back as 3.4999998) counts as a half.
    private static float ToEvenCell(float cells) => MathF.Round(MathF.Round(cells * 10000f) / 10000f, MidpointRounding.ToEven);

    private Bomb? PlaceAt(Vector2 w)
    {
        // EnterToolMode has refused a null bombPrefab, and placing happens only in an active
        // session.
        var o = bombPrefab!(null);
        o.Transform.Position = w;
        o.Transform.Rotation = 0;
        var bomb = o.GetComponent<Bomb>();
        if (bomb is null)
        {
            Log.Error("[BombTool] 预制体缺少 Bomb 组件");
            SceneObject.Destroy(o);
            return null;
        }
        _placed.Clear();
        _placed.Add(bomb);
        _placedCountThisSession++;
        // Stock is spent only once the Bomb component is found, so a failed placement costs
        // nothing.
        SpendOneIfNeeded();
        return bomb;
    }

    // Crates inside the blast box show their damage; those that left it go back to whole.
    private void PreviewDamage(Bomb bomb)
    {
        bomb.Owner.SendMessage("PreviewDamage");
        // A set, because several colliders may belong to the same crate.
        var inside = new HashSet<BreakableCrate>();
        foreach (var c in Physics.OverlapBoxAll(bomb.Transform.Position, bomb.GetBoxSize(), 0f, bomb.blockMask))
            if (c.IsAlive && (c.AttachedBody?.Owner ?? c.Owner).GetComponentInParent<BreakableCrate>(includeInactive: true) is { } crate)
                inside.Add(crate);
        // Copied with ToList because the loop removes from the set it is filtering.
        foreach (var crate in _previewed.Where(c => !inside.Contains(c)).ToList()) { if (crate.IsAlive) crate.PreviewRevert(); _previewed.Remove(crate); }
        // Add is true only for a newcomer, so a crate that stays in the box during a drag is not
        // previewed again at each move.
        foreach (var crate in inside) if (_previewed.Add(crate)) crate.PreviewDamage();
    }

    private void RevertPreviews(Bomb? bomb)
    {
        // The bomb may be null or destroyed; the crates are reverted either way.
        if (bomb.IsAlive) bomb.Owner.SendMessage("PreviewRevert");
        foreach (var crate in _previewed) if (crate.IsAlive) crate.PreviewRevert();
        _previewed.Clear();
    }

    public void ConfirmSession()
    {
        // Copied because the coroutine outlives the session, and a new session clears _placed.
        var list = _placed.ToList();
        // Forgotten without reverting, so the crates keep their damaged look until the blast.
        _previewed.Clear();
        EndPlacing();
        StartRoutine(ShakeTintThenFlipbookThenDetonate(list));
    }

    public void CancelSession()
    {
        if (!_active) return;
        foreach (var b in _placed) RevertPreviews(b);
        // Covers crates still marked when _placed is empty; after the loop above has run, it finds
        // nothing left.
        RevertPreviews(null);
        foreach (var b in _placed) if (b.IsAlive) SceneObject.Destroy(b.Owner);
        _placed.Clear();
        // With stock 3, placing leaves 2 and cancelling brings back 3.
        if (!unlimitedInTutorial && _placedCountThisSession > 0) stock += _placedCountThisSession;
        EndPlacing();
    }

    private void EndPlacing()
    {
        _active = false;
        UpdatesWhile(_active);
        _dragging = false;
        _dragTarget = null;
        DestroyGhost();
        HideHint();
        RestoreHiddenButtons();
        // A disabled component cannot be relied on to run its own routine, so the pen's return
        // then runs on the engine's global one.
        if (IsActiveAndEnabled) StartRoutine(PenReturn());
        else Engine.Current.Routines.StartGlobal(PenReturn());
    }

    private IEnumerator PenReturn()
    {
        // The pen waits for the end of the frame, for all fingers to lift and for a real-time
        // delay, so the touch that closed the tool does not draw a line.
        yield return WaitEndOfFrame.Instance;
        while (Input.TouchCount > 0) yield return null;
        if (reenableDrawDelay > 0) yield return new WaitRealSeconds(reenableDrawDelay);
        if (drawScriptToDisable.IsAlive) drawScriptToDisable.Enabled = true;
        if (UiEvents.Exists) UiEvents.Current.ClearSelection();
    }

    private void DestroyGhost()
    {
        if (_ghost.IsAlive) SceneObject.Destroy(_ghost);
        _ghost = null;
    }

    /// <summary>
    /// Picks what to shake: the child named visualRootName, else the object of the only sprite,
    /// else the whole bomb.
    /// </summary>
    private SceneObject VisualRoot(Bomb b)
    {
        if (!string.IsNullOrEmpty(visualRootName) && ToolCard.FindNamed(b.Owner, visualRootName) is { } named) return named;
        var srs = b.Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        return srs.Count == 1 ? srs[0].Owner : b.Owner;
    }

    private IEnumerator ShakeTintThenFlipbookThenDetonate(List<Bomb> bombs)
    {
        // Starting rotations and colours are stored so that each frame is computed from them and
        // the shake does not add up.
        var roots = new List<(SceneObject root, float rot)>();
        var tints = new List<(SpriteRenderer sr, Color c)>();
        foreach (var b in bombs)
        {
            if (!b.IsAlive) continue;
            var root = VisualRoot(b);
            roots.Add((root, root.Transform.Rotation));
            foreach (var sr in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) tints.Add((sr, sr.Color));
        }
        float t = 0;
        while (t < shakeDuration)
        {
            float a = shakeRotAmplitude * MathF.Sin(Time.Now * shakeFrequency);
            foreach (var (root, rot) in roots) if (root.IsAlive) root.Transform.Rotation = rot + a;
            if (tintDuringShake)
            {
                // With the linear curve, halfway through k is 0.5, so a white sprite is (1, 0.5,
                // 0.5). Alpha is left alone.
                float k = Mathx.Clamp01(tintEaseCurve.Evaluate(Mathx.Clamp01(t / MathF.Max(shakeDuration, 0.0001f))));
                foreach (var (sr, c) in tints)
                    if (sr.IsAlive) sr.Color = new Color(c.R + k * (shakeTargetColor.R - c.R), c.G + k * (shakeTargetColor.G - c.G), c.B + k * (shakeTargetColor.B - c.B), c.A);
            }
            t += Time.DeltaTime;
            yield return null;
        }
        // Sets the exact starting angle again, as the sine may stop anywhere in its swing.
        foreach (var (root, rot) in roots) if (root.IsAlive) root.Transform.Rotation = rot;
        foreach (var b in bombs) if (b.IsAlive) b.PreBreak();
        foreach (var b in bombs)
        {
            if (!b.IsAlive) continue;
            var under = !string.IsNullOrEmpty(visualRootName) && ToolCard.FindNamed(b.Owner, visualRootName) is { } n ? n : b.Owner;
            foreach (var sr in under.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) sr.Enabled = false;
        }
        // The placer's own frames win, then those of the first living bomb. With neither, the
        // bombs detonate without a flipbook.
        var frames = explosionFrames.Count > 0 ? explosionFrames : bombs.FirstOrDefault(b => b.IsAlive)?.explosionFrames ?? new List<Sprite>();
        if (frames.Count > 0)
        {
            var fxs = new List<SceneObject>();
            foreach (var b in bombs)
            {
                if (!b.IsAlive) continue;
                var fx = new SceneObject(Bomb.FlipbookName);
                fx.Transform.Position = b.Transform.Position + explosionOffset;
                float sc = MathF.Max(explosionScale, 0.001f);
                fx.Transform.LocalScale = new Vector2(sc, sc);
                var sr = fx.AddComponent<SpriteRenderer>();
                if (explosionInheritSortingFromBomb)
                {
                    var own = b.Owner.GetComponentInChildren<SpriteRenderer>();
                    // One order above the bomb's sprite, so the explosion is drawn over it.
                    if (own is not null) { sr.SortingLayer = own.SortingLayer; sr.SortingOrder = own.SortingOrder + 1; }
                }
                else { sr.SortingLayer = explosionSortingLayer; sr.SortingOrder = explosionSortingOrder; }
                StartRoutine(PlayOnce(sr, frames));
                fxs.Add(fx);
            }
            // Lasts as long as the flipbook: 8 frames at 16 per second take 0.5 seconds.
            yield return new WaitSeconds(MathF.Max(0.01f, frames.Count / MathF.Max(explosionFPS, 1f)));
            foreach (var fx in fxs) if (fx.IsAlive) SceneObject.Destroy(fx);
        }
        // Bombs are only hidden until now, since the flipbook needs their positions.
        foreach (var b in bombs) if (b.IsAlive) b.Detonate();
        foreach (var b in bombs) _placed.Remove(b);
        if (pressStartOnExit && startButton.IsAlive) startButton.OnClick.Invoke();
    }

    private IEnumerator PlayOnce(SpriteRenderer sr, List<Sprite> frames)
    {
        float dt = 1f / MathF.Max(explosionFPS, 1f);
        foreach (var f in frames.ToArray())
        {
            // The effect object may be destroyed while this routine waits between frames.
            if (!sr.IsAlive) yield break;
            sr.Sprite = f;
            yield return new WaitSeconds(dt);
        }
    }
}
