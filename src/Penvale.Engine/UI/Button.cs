namespace Penvale.Engine.UI;

/// <summary>A control that runs its click listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IUiPointerClick
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(UiPointer p)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
