/*
 * Lets a component receive the pointer when a drag ends.
 */
namespace Penvale.Engine.UI;

public interface IUiEndDrag { void OnEndDrag(UiPointer p); }
