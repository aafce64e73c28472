/*
 * Lets a component receive clicks; Dropdown toggles its list this way.
 */
namespace Penvale.Engine.UI;

public interface IUiPointerClick { void OnPointerClick(UiPointer p); }
