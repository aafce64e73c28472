namespace Penvale.Engine.UI;

/// <summary>
/// The scene's handle on the event system, for code that looks for "the scene's event system" and
/// creates one when missing. The event system itself always runs (see <see cref="UiEvents"/>).
/// </summary>
public sealed class UiEventSystem : Component
{
    public UiEvents Events => UiEvents.Current;

    /// <summary>The first active one in the scene, or null.</summary>
    public static UiEventSystem? Current => SceneObject.FindObjectOfType<UiEventSystem>();

    protected internal override void OnCreate() => UiEvents.Ensure();
}
