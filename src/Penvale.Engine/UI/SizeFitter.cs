namespace Penvale.Engine.UI;

/// <summary>Sizes its own box to the preferred size of its layout group or text (e.g. a scroll list's content).</summary>
public sealed class SizeFitter : Component
{
    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; UiLayout.Invalidate(); } }
    private FitMode _horizontalFit;
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; UiLayout.Invalidate(); } }
    private FitMode _verticalFit;

    internal void Apply()
    {
        var box = Owner.GetComponent<RectBox>();
        if (box is null) return;
        if (HorizontalFit == FitMode.PreferredSize) box.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutGroup.PreferredOf(box, 0));
        if (VerticalFit == FitMode.PreferredSize) box.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutGroup.PreferredOf(box, 1));
    }
}
