using Penvale.Engine;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyThis : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossLoads(Owner);
}

/// <summary>A marker for developer builds; does nothing.</summary>
public sealed class GameDebugTools : Component
{
}
