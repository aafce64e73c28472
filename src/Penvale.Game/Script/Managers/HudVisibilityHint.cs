using Penvale.Engine;

namespace Menus;

/// <summary>Placed in a scene that wants a fixed state of the persistent HUD's two boxes.</summary>
public sealed class HudVisibilityHint : Component
{
    public bool showCoins = true;
    public bool showStamina = true;

    protected override void OnEnable() => ApplyNow(false);

    /// <summary>Applies the hint to the HUD when one exists; <paramref name="force"/> changes nothing.</summary>
    public void ApplyNow(bool force) => GlobalHUD.Instance?.Apply(showCoins, showStamina);
}
