using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>Marks a HUD element whose box the layout measures.</summary>
public sealed class HudMeasureMarker : Component
{
    public RectBox? rect;
    protected override void OnCreate() => rect ??= GetComponent<RectBox>();
}
