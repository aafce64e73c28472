using Penvale.Engine;

/// <summary>A marker for developer builds; does nothing.</summary>
public sealed class GameDebugTools : Component
{
}
