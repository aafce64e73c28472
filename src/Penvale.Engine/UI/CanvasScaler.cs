/*
 * Turns a screen size in pixels into a single scale factor. Setters invalidate the layout only
 * when the value really changes, and ComputeScale reads the current settings on each call, so it
 * stores no result.
 */
using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>How canvas units map to pixels: a constant factor, or fitted to a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get => _scaleMode; set { if (_scaleMode == value) return; _scaleMode = value; UiLayout.Invalidate(); } }
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;
    public float ScaleFactor { get => _scaleFactor; set { if (_scaleFactor == value) return; _scaleFactor = value; UiLayout.Invalidate(); } }
    private float _scaleFactor = 1f;
    public Vector2 ReferenceResolution { get => _referenceResolution; set { if (_referenceResolution == value) return; _referenceResolution = value; UiLayout.Invalidate(); } }
    private Vector2 _referenceResolution = new(1920, 1080);
    public ScreenMatchMode ScreenMatch { get => _screenMatch; set { if (_screenMatch == value) return; _screenMatch = value; UiLayout.Invalidate(); } }
    private ScreenMatchMode _screenMatch = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, in between blends in log space.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { if (_matchWidthOrHeight == value) return; _matchWidthOrHeight = value; UiLayout.Invalidate(); } }
    private float _matchWidthOrHeight;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        // Guards the divisions and logarithms below: a zero or negative side gives the neutral
        // scale 1.
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float rw = screenWidth / ReferenceResolution.X, rh = screenHeight / ReferenceResolution.Y;
        // A 2560x1080 screen against 1920x1080 gives rw 1.333 and rh 1. Expand takes 1, so the
        // whole reference fits; Shrink takes 1.333, so the reference covers the screen; a match of
        // 0.5 averages the logarithms and gives about 1.155.
        return ScreenMatch switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathx.Lerp(MathF.Log2(rw), MathF.Log2(rh), MatchWidthOrHeight)),
        };
    }
}
