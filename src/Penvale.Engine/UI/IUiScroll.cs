/*
 * Lets a component receive scrolling through the pointer it is handed.
 */
namespace Penvale.Engine.UI;

public interface IUiScroll { void OnScroll(UiPointer p); }
