using Penvale.Engine;
using Penvale.Engine.UI;
using Tools;

namespace Session;

/// <summary>The close button of a tool card: hides the card (or, without one, its own parent).</summary>
public sealed class HintCloseButton : Component
{
    public TutorialHintUI? hintUI;
    public bool fallbackDeactivateParent = true;
    private Button? _btn;

    protected override void OnCreate()
    {
        hintUI ??= GetComponentInParent<TutorialHintUI>(includeInactive: true);
        _btn = GetComponent<Button>();
        if (_btn is null) return;
        _btn.OnClick.RemoveAllListeners();
        _btn.OnClick.AddListener(CloseHint);
    }

    public void CloseHint()
    {
        if (hintUI.IsAlive) { hintUI.Hide(); return; }
        if (fallbackDeactivateParent && Owner.Parent is { } p) p.SetActive(false);
    }
}
