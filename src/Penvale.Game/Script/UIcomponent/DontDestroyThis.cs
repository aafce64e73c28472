using Penvale.Engine;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyThis : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossLoads(Owner);
}
