/*
 * Lets a component receive the pointer when a drag begins.
 */
namespace Penvale.Engine.UI;

public interface IUiBeginDrag { void OnBeginDrag(UiPointer p); }
