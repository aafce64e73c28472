/*
 * ColorTint makes Selectable fade its graphic; otherwise the tint is white.
 */
namespace Penvale.Engine.UI;

public enum Transition { None, ColorTint }
