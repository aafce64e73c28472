/*
 * Selectable works out one of these, with Disabled outranking the others, to choose its tint.
 */
namespace Penvale.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
