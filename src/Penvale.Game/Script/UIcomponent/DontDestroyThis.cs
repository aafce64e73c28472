using Penvale.Engine;

namespace Services;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyThis : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossLoads(Owner);
}
