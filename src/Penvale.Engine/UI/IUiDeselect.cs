/*
 * Lets a component react to losing selection, without a pointer.
 */
namespace Penvale.Engine.UI;

public interface IUiDeselect { void OnDeselect(); }
