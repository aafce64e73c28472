namespace Penvale.Engine.UI;

/// <summary>Tints of a control's graphic per state.</summary>
public sealed class ColorBlock
{
    public Color Normal { get => normal; set { normal = value; Changes++; } }
    private Color normal = Color.White;
    public Color Highlighted { get => highlighted; set { highlighted = value; Changes++; } }
    private Color highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed { get => pressed; set { pressed = value; Changes++; } }
    private Color pressed = new(0.784f, 0.784f, 0.784f);
    public Color Disabled { get => disabled; set { disabled = value; Changes++; } }
    private Color disabled = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float ColorMultiplier { get => multiplier; set { multiplier = value; Changes++; } }
    private float multiplier = 1f;
    /// <summary>Seconds of real time a change of tint takes (0: at once).</summary>
    public float FadeDuration { get => fade; set { fade = value; Changes++; } }
    private float fade = 0.1f;

    /// <summary>Bumped by every change to any block: a control resting on its tint wakes to it (a block may be shared).</summary>
    internal static int Changes;

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
