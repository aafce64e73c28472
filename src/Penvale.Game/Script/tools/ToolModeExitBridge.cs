using Penvale.Engine;

namespace Tools;

/// <summary>Lets a scene's button announce that the tool mode is off.</summary>
public sealed class ToolModeExitBridge : Component
{
    public void Exit() => ToolModeScopeBus.Exit();
}
