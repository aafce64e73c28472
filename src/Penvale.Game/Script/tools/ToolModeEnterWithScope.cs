using Penvale.Engine;

namespace Tools;

/// <summary>Lets a scene's button announce a tool mode over its scope.</summary>
public sealed class ToolModeEnterWithScope : Component
{
    public Transform? scopeRoot;
    public void Enter() => ToolModeScopeBus.Enter(scopeRoot);
}
