using Penvale.Engine;
using Penvale.Engine.UI;
using Session;

namespace Menus;

/// <summary>
/// A mode-hub entry that has no threshold: every progress change leaves its button pressable and its lock mask
/// hidden. It listens to campaign progress so a later rule can close it without new wiring.
/// </summary>
public abstract class OpenEntryGate : Component
{
    public SceneObject? lockMask;
    private Button? button;
    private bool _unlocked;
    private bool subscribed;

    public bool IsUnlocked => _unlocked;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        if (subscribed) ProgressManager.OnProgressChanged -= Refresh;
        ProgressManager.OnProgressChanged += Refresh;
        subscribed = true;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (subscribed) ProgressManager.OnProgressChanged -= Refresh;
        subscribed = false;
    }

    public void Refresh()
    {
        _unlocked = true;
        if (button is not null) button.Interactable = true;
        lockMask?.SetActive(false);
    }
}
