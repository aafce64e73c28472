namespace Penvale.Engine.UI;

/// <summary>Called when a box's laid-out size changed (checked during each layout pass).</summary>
public interface IUiRectChanged
{
    void OnRectSizeChanged();
}
