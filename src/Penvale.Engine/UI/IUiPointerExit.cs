/*
 * Lets a component receive the pointer when it moves away.
 */
namespace Penvale.Engine.UI;

public interface IUiPointerExit { void OnPointerExit(UiPointer p); }
