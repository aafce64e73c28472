using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// The exit-tool button: starts hidden and, pressed, cancels the running tool through the session controller, so
/// the tool undoes its preview and the session ends through its cancel callback like every other session. A bomb
/// placer running without a session is cancelled directly.
/// </summary>
public sealed class ExitToolButtonBinder : Component
{
    public bool hideOnAwake = true;

    protected override void OnCreate()
    {
        var b = GetComponent<Button>();
        if (b is not null)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(OnClick);
        }
        if (hideOnAwake) Owner.SetActive(false);
    }

    public void OnClick()
    {
        var session = ToolSessionController.Instance;
        if (session is not null && session.InSession) { session.Cancel(); return; }
        var placer = SceneObject.FindObjectsOfType<BombToolPlacer>().FirstOrDefault(p => p.Owner.ActiveInHierarchy);
        placer?.CancelSession();
    }
}
