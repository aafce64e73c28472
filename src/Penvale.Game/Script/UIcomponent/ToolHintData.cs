using Penvale.Engine;

namespace Tools;

/// <summary>The icon and the text of one tool's card.</summary>
public sealed class ToolHintData
{
    public Sprite? icon;
    public string? text;
}
