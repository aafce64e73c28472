using Analytics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Scenes;

namespace Tools;

/// <summary>
/// The one entry of every in-level tool. A session shows the confirm bar, mutes every other button, fades the
/// chosen UI roots, hides the tool shelf and keeps the pen from drawing. Confirm charges the price and runs the
/// tool's confirm callback; cancel runs its cancel callback and charges nothing; every session ends through
/// exactly one of the two (a confirm whose charge fails ends through cancel). Lives with the play scene.
/// </summary>
public sealed class ToolSessionController : Component
{
    /// <summary>One canvas group and its state before the session changed it.</summary>
    public sealed class SavedCg
    {
        public CanvasGroup cg = null!;
        public bool addedByUs;
        public float alpha;
        public bool interactable;
        public bool blocks;

        public void Restore()
        {
            if (!cg.IsAlive) return;
            cg.Alpha = alpha;
            cg.Interactable = interactable;
            cg.BlocksRaycasts = blocks;
        }
    }

    public ToolConfirmBar? confirmBar;
    public List<SceneObject> uiRootsToHide = new();
    public bool autoHideAllButtons = true;
    public PlayWorld.Penvale? drawer;
    public SceneObject? shelfRoot;
    public List<Button> keepButtonsAlways = new();
    /// <summary>Raised once the screen is restored after a session, however it ended (confirm, cancel, exit).</summary>
    public event Action? SessionEnded;
    public string[] keepButtonNames = { "Close" };
    public string keepButtonTag = "";
    public bool chargeInTutorial;
    public bool chargeInCustomLevel;
    public bool chargeByDefaultWhenUnknown = true;

    private bool _inSession;
    private int _pendingPrice;
    private Action? _commitAction;
    private Action? _cancelAction;
    private readonly List<SavedCg> _mutedButtons = new();
    private readonly List<SavedCg> _mutedExtraRoots = new();
    private SavedCg? _shelf;
    private bool _shelfTouched;
    private readonly HashSet<Transform> _hintHierarchies = new();
    // Every group this session changed, recorded once with its state before the session.
    private readonly Dictionary<CanvasGroup, SavedCg> _saved = new();
    // Kept buttons whose objects the session switched on, with their earlier active state.
    private readonly List<(SceneObject obj, bool wasActive)> _forcedVisible = new();

    public static ToolSessionController? Instance => Singleton.Get(ServiceTable.ToolSession);

    public bool InSession => _inSession;
    /// <summary>The shelf group was changed by this session and will be put back.</summary>
    public bool ShelfTouched => _shelfTouched;
    public int PendingPrice => _pendingPrice;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.ToolSession)) return;
        if (confirmBar.IsAlive) confirmBar.Hide();
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.ToolSession);
    }

    /// <summary>Whether a price would be charged in this level by the charging rule.</summary>
    public bool ShouldChargeCoins()
    {
        if (ToolContext.IsTutorialRoute) { if (!chargeInTutorial) return false; }
        else if (!chargeInCustomLevel && ToolContext.Kind is { ToolsFree: true }) return false;
        return chargeByDefaultWhenUnknown;
    }

    /// <summary>Opens a session; false (and nothing changed) while another runs or without a confirm bar.</summary>
    public bool BeginSession(int price, Action? onConfirm, Action? onCancel)
    {
        if (_inSession) return false;
        if (!confirmBar.IsAlive)
        {
            Log.Error("[ToolSession] confirmBar 未设置，无法开始工具会话");
            return false;
        }
        _inSession = true;
        _pendingPrice = ShouldChargeCoins() && price > 0 ? price : 0;
        _commitAction = onConfirm;
        _cancelAction = onCancel;

        _hintHierarchies.Clear();
        foreach (var card in SceneObject.FindObjectsOfType<TutorialHintUI>(includeInactive: true))
            foreach (var t in card.Transform.SelfAndDescendants()) _hintHierarchies.Add(t);

        _mutedButtons.Clear();
        if (autoHideAllButtons)
        {
            var bar = confirmBar.Transform;
            foreach (var b in SceneObject.FindObjectsOfType<Button>(includeInactive: true))
            {
                var t = b.Transform;
                if (t.IsChildOf(bar) || bar.IsChildOf(t) || _hintHierarchies.Contains(t) || ShouldKeep(b)) continue;
                var saved = Record(b.Owner);
                saved.cg.Interactable = false;
                saved.cg.BlocksRaycasts = false;
                _mutedButtons.Add(saved);
            }
        }

        _mutedExtraRoots.Clear();
        foreach (var root in uiRootsToHide)
        {
            if (!root.IsAlive) continue;
            var saved = Record(root);
            saved.cg.Alpha = 0f;
            saved.cg.Interactable = false;
            saved.cg.BlocksRaycasts = false;
            _mutedExtraRoots.Add(saved);
        }

        if (drawer.IsAlive) drawer.canDraw = false;

        _shelfTouched = false;
        if (shelfRoot.IsAlive)
        {
            _shelf = Record(shelfRoot);
            _shelf.cg.Alpha = 0f;
            _shelf.cg.Interactable = false;
            _shelf.cg.BlocksRaycasts = false;
            _shelfTouched = true;
        }

        confirmBar.Show(Confirm, Cancel);
        confirmBar.SetPrice(_pendingPrice);

        _forcedVisible.Clear();
        foreach (var b in keepButtonsAlways) if (b.IsAlive) ForceVisible(b);
        if (keepButtonNames.Any(n => !string.IsNullOrEmpty(n)) || !string.IsNullOrEmpty(keepButtonTag))
            foreach (var b in SceneObject.FindObjectsOfType<Button>(includeInactive: true))
                if (!keepButtonsAlways.Contains(b) && ShouldKeep(b)) ForceVisible(b);
        return true;
    }

    private void ForceVisible(Button b)
    {
        var saved = Record(b.Owner);
        saved.cg.Interactable = true;
        saved.cg.BlocksRaycasts = true;
        if (_forcedVisible.All(f => f.obj != b.Owner)) _forcedVisible.Add((b.Owner, b.Owner.ActiveSelf));
        b.Owner.SetActive(true);
    }

    /// <summary>The group on an object (added when missing), its state recorded once per session.</summary>
    private SavedCg Record(SceneObject obj)
    {
        var cg = obj.GetComponent<CanvasGroup>();
        bool added = cg is null;
        cg ??= obj.AddComponent<CanvasGroup>();
        if (_saved.TryGetValue(cg, out var existing)) return existing;
        var s = new SavedCg { cg = cg, addedByUs = added, alpha = cg.Alpha, interactable = cg.Interactable, blocks = cg.BlocksRaycasts };
        _saved[cg] = s;
        return s;
    }

    public bool ShouldKeep(Button b)
    {
        if (keepButtonsAlways.Contains(b)) return true;
        string name = b.Owner.Name.ToLowerInvariant();
        foreach (var k in keepButtonNames)
        {
            if (string.IsNullOrEmpty(k)) continue;
            if (name.Contains(k.ToLowerInvariant(), StringComparison.Ordinal)) return true;
        }
        return !string.IsNullOrEmpty(keepButtonTag) && b.Owner.CompareTag(keepButtonTag);
    }

    /// <summary>The confirm bar's confirm: charge, then the tool commits; coins come back when the commit fails.</summary>
    public void Confirm()
    {
        if (!_inSession) return;
        var commit = _commitAction;
        var cancel = _cancelAction;
        int charged = 0;
        if (_pendingPrice > 0)
        {
            var wallet = CoinManager.Instance;
            if (wallet is null || !wallet.TrySpend(_pendingPrice))
            {
                Log.Warning("[ToolSession] 金币不足，无法使用该道具");
                try { cancel?.Invoke(); }
                finally { EndSession(); }
                return;
            }
            charged = _pendingPrice;
            Analytics.AnalyticsManager.Instance.TrackGoldSpent(charged, "props");
        }
        try { commit?.Invoke(); }
        catch (Exception ex)
        {
            if (charged > 0)
            {
                CoinManager.Instance?.AddCoins(charged);
                Log.Warning($"[ToolSession] 道具使用失败，已退还 {charged} 金币: {ex.Message}");
            }
            throw;
        }
        finally { EndSession(); }
    }

    /// <summary>The confirm bar's cancel: the tool undoes its preview; nothing is charged.</summary>
    public void Cancel()
    {
        if (!_inSession) return;
        var cancel = _cancelAction;
        try { cancel?.Invoke(); }
        finally { EndSession(); }
    }

    /// <summary>Restores the screen without running either callback.</summary>
    public void EndSession()
    {
        if (!_inSession) return;
        // Forget the callbacks first: a callback that ends the session again finds nothing left to run.
        _commitAction = null;
        _cancelAction = null;
        if (confirmBar.IsAlive) confirmBar.Hide();
        foreach (var (obj, wasActive) in _forcedVisible) if (obj.IsAlive) obj.SetActive(wasActive);
        _forcedVisible.Clear();
        foreach (var s in _saved.Values) s.Restore();
        _saved.Clear();
        _mutedButtons.Clear();
        _mutedExtraRoots.Clear();
        _shelf = null;
        _shelfTouched = false;
        _hintHierarchies.Clear();
        _inSession = false;
        _pendingPrice = 0;
        DrawPermission.Restore(drawer);
        SessionEnded?.Invoke();
    }
}
