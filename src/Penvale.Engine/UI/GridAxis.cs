/*
 * Decides whether GridLayout fills along rows or along columns first.
 */
namespace Penvale.Engine.UI;

public enum GridAxis { Horizontal, Vertical }
