using Penvale.Engine;
using Penvale.Engine.UI;

namespace Session;

/// <summary>The level's hint button: it asks the level session to show the level's hint.</summary>
public sealed class HintButton : Component
{
    public Button? button;
    private Action? listener;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button is null) return;
        listener = () => LevelManager.Instance?.ShowHint();
        button.OnClick.AddListener(listener);
    }

    protected override void OnDisable()
    {
        if (button is not null && listener is not null) button.OnClick.RemoveListener(listener);
        listener = null;
    }
}
