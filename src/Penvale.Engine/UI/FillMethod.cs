/*
 * Lists two straight fill directions and one radial one.
 */
namespace Penvale.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }
