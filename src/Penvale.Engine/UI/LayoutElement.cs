namespace Penvale.Engine.UI;

/// <summary>Sizes a layout group uses for its object instead of the measured ones; or takes it out of layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative: not set.</summary>
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth == value) return; _preferredWidth = value; UiLayout.Invalidate(); } }
    private float _preferredWidth = -1;
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight == value) return; _preferredHeight = value; UiLayout.Invalidate(); } }
    private float _preferredHeight = -1;
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; UiLayout.Invalidate(); } }
    private bool _ignoreLayout;
}
