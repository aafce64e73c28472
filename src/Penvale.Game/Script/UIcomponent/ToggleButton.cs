using Penvale.Engine;
using Penvale.Engine.UI;

namespace Menus;

/// <summary>
/// A small selectable button with a label that turns yellow while selected. A click only raises
/// <see cref="OnClick"/>: whoever listens decides whether the state changes.
/// </summary>
public sealed class ToggleButton : Component, IUiPointerClick
{
    public UiText? Text;
    public Color HighlightColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color NormalColor = new(1f, 1f, 1f, 1f);
    public Toggle? toggle;

    public UiEvent OnClick { get; } = new();

    protected override void OnCreate()
    {
        toggle ??= GetComponent<Toggle>();
        // The toggle only holds and shows the state; clicks come here.
        if (toggle is not null) { toggle.Interactable = false; toggle.Transition = Transition.None; }
    }

    public bool IsOn
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (Text is not null) Text.Color = value ? HighlightColor : NormalColor;
            toggle?.SetIsOnWithoutNotify(value);
        }
    }

    public void OnPointerClick(UiPointer p) => OnClick.Invoke();
}
