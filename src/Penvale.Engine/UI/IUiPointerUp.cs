/*
 * Lets a component receive the pointer when it is released.
 */
namespace Penvale.Engine.UI;

public interface IUiPointerUp { void OnPointerUp(UiPointer p); }
