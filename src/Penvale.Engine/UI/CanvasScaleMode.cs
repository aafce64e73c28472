/*
 * Selects whether CanvasScaler returns its ScaleFactor or fits the reference resolution.
 */
namespace Penvale.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
