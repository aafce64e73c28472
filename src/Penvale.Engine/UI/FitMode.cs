/*
 * Tells unconstrained sizing apart from sizing to the preferred size.
 */
namespace Penvale.Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }
