using Penvale.Engine;

namespace Menus;

/// <summary>A marker for developer builds; does nothing.</summary>
public sealed class GameDebugTools : Component
{
}
