/*
 * Lets a component receive the pointer when it comes over.
 */
namespace Penvale.Engine.UI;

public interface IUiPointerEnter { void OnPointerEnter(UiPointer p); }
