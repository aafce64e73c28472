/*
 * Adds two click listeners on each enable, the sound first and then the restart, and clears the
 * button's listeners on disable, so switching the object off and on does not stack a second
 * restart.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace PlayWorld;

/// <summary>The in-level restart: the button sound, then the level session's restart.</summary>
public sealed class RestartButton : Component
{
    public Button? button;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button is null) return;
        button.OnClick.AddListener(() => { var a = AudioManager.Instance; a.PlaySfx(a.button); });
        button.OnClick.AddListener(() => LevelManager.Instance?.Restart());
    }

    protected override void OnDisable() => button?.OnClick.RemoveAllListeners();
}
