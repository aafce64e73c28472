/*
 * Lets a component react to being selected, without a pointer.
 */
namespace Penvale.Engine.UI;

public interface IUiSelect { void OnSelect(); }
