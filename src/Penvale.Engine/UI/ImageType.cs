/*
 * Lists the ways an image can be drawn: simple, sliced or filled.
 */
namespace Penvale.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
