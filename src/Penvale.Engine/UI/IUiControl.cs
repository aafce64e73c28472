namespace Penvale.Engine.UI;

/// <summary>
/// Marks the controls that count as blocking UI for pointer tools: buttons, toggles, sliders,
/// scrollbars, scroll views, text inputs and dropdowns. Plain images and texts do not.
/// </summary>
public interface IUiControl { }
