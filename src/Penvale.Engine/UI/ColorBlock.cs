namespace Penvale.Engine.UI;

/// <summary>Tints of a control's graphic per state.</summary>
public sealed class ColorBlock
{
    public Color Normal { get; set; } = Color.White;
    public Color Highlighted { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color Pressed { get; set; } = new(0.784f, 0.784f, 0.784f);
    public Color Disabled { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;
    /// <summary>Seconds of real time a change of tint takes (0: at once).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
