namespace Penvale.Engine.UI;

public interface IUiDrag
{
    void OnDrag(UiPointer p);
    /// <summary>False for controls that follow the pointer from the press on (sliders).</summary>
    bool UsesDragThreshold => true;
}
