namespace Penvale.Engine.UI;

/// <summary>
/// A window or panel that lies on the engine's <see cref="ModalStack"/> while it is open. It pushes itself when
/// it opens and pops itself when it closes; Escape and back only ever ask the stack.
/// </summary>
public interface IModal
{
    /// <summary>Whether it shows now. A window left on the stack while hidden (its parent switched off) is passed over.</summary>
    bool IsModalOpen { get; }

    /// <summary>Closes it as its own close button does.</summary>
    void CloseModal();

    /// <summary>
    /// Windows of a higher layer lie above every window of a lower one, whenever each opened (an alert stays above
    /// a window opened after it); within a layer the one opened last lies on top.
    /// </summary>
    int ModalLayer => ModalStack.WindowLayer;
}
