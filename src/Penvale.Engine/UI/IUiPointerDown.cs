/*
 * Lets a component receive the pointer when it is pressed.
 */
namespace Penvale.Engine.UI;

public interface IUiPointerDown { void OnPointerDown(UiPointer p); }
