using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// Ties the tool shelf to the screen: a tool button slides the shelf away and shows the exit-tool button; the
/// exit-tool button, or the end of the tool's session however it ends, brings the shelf back and hides the exit
/// button again, so the player is never left with a shelf down and no tool running. The HUD's coin box shows
/// exactly while the shelf is out. On the tutorial route the shelf stays put.
/// </summary>
public sealed class ToolShelfClickBinder : Component
{
    private static readonly string[] ToolNameKeys = { "rocket", "eraser", "engine", "bomb", "autopen", "auto", "pen" };

    public ToolShelfSlider? shelf;
    public bool autoCollectUnderShelf = true;
    public List<Button> toolEnterButtons = new();
    public string exitToolButtonName = "ExitToolButton";

    private Button? _exitBtn;
    private ToolSessionController? _session;
    private readonly List<Button> _bound = new();

    public IReadOnlyList<Button> BoundToolButtons => _bound;

    // Bound at start rather than at creation: the tool buttons replace their listeners when they are created,
    // and this binder's listeners must come after theirs.
    protected override void OnStart()
    {
        shelf ??= GetComponentInParent<ToolShelfSlider>(includeInactive: true);
        if (shelf is not null)
        {
            shelf.OnHiddenChanged -= OnShelfHiddenChanged;
            shelf.OnHiddenChanged += OnShelfHiddenChanged;
            OnShelfHiddenChanged(shelf.IsHidden);
        }
        var handle = shelf?.handleButton;
        bool IsHandle(Button b)
        {
            if (b == handle) return true;
            var n = b.Owner.Name.ToLowerInvariant();
            return n.Contains("handle", StringComparison.Ordinal) || n.Contains("arrow", StringComparison.Ordinal) || n.Contains("toggle", StringComparison.Ordinal);
        }
        _bound.Clear();
        if (autoCollectUnderShelf && shelf is not null)
            foreach (var b in shelf.Owner.GetComponentsInChildren<Button>(includeInactive: true)) if (!IsHandle(b)) _bound.Add(b);
        foreach (var b in toolEnterButtons) if (b.IsAlive && !IsHandle(b) && !_bound.Contains(b)) _bound.Add(b);
        if (_bound.Count == 0)
            foreach (var b in SceneObject.FindObjectsOfType<Button>(includeInactive: true))
            {
                var n = b.Owner.Name.ToLowerInvariant();
                if (!IsHandle(b) && ToolNameKeys.Any(k => n.Contains(k, StringComparison.Ordinal))) _bound.Add(b);
            }
        foreach (var b in _bound) ToolCard.AddOnce(b, OnAnyToolEnterClicked);

        var all = SceneObject.FindObjectsOfType<Button>(includeInactive: true);
        _exitBtn = string.IsNullOrEmpty(exitToolButtonName) ? null : all.FirstOrDefault(b => b.Owner.Name == exitToolButtonName);
        _exitBtn ??= all.FirstOrDefault(b => b.Owner.Name.ToLowerInvariant().Contains("exittool", StringComparison.Ordinal));
        ToolCard.AddOnce(_exitBtn, OnExitToolClicked);

        _session = ToolSessionController.Instance;
        if (_session is not null) { _session.SessionEnded -= OnToolFinished; _session.SessionEnded += OnToolFinished; }
    }

    protected override void OnDestroy()
    {
        if (shelf is not null) shelf.OnHiddenChanged -= OnShelfHiddenChanged;
        if (_session is not null) _session.SessionEnded -= OnToolFinished;
    }

    public void OnShelfHiddenChanged(bool hidden) => GlobalHUD.Instance?.Apply(!hidden, false);

    public void OnAnyToolEnterClicked()
    {
        // The way back from a tool whose session has not opened yet (a placement waiting for its tap).
        if (_exitBtn.IsAlive) _exitBtn.Owner.SetActive(true);
        if (!ToolContext.IsTutorialRoute) shelf?.SetHidden(true, false);
    }

    public void OnExitToolClicked() => OnToolFinished();

    /// <summary>The tool is done with: the shelf comes back and the exit button goes.</summary>
    public void OnToolFinished()
    {
        if (_exitBtn.IsAlive) _exitBtn.Owner.SetActive(false);
        if (!ToolContext.IsTutorialRoute) shelf?.SetHidden(false, false);
    }
}
