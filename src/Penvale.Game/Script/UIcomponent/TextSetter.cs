using Penvale.Engine;
using Penvale.Engine.UI;

namespace Services;

/// <summary>Exposes a text label as a plain text property.</summary>
public sealed class TextSetter : Component
{
    public UiText? textMesh;

    public string Text
    {
        get => (textMesh ??= GetComponentInChildren<UiText>(true))?.Text ?? "";
        set
        {
            textMesh ??= GetComponentInChildren<UiText>(true);
            if (textMesh is not null) textMesh.Text = value;
        }
    }
}
