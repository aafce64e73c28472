using Penvale.Engine;

/// <summary>Announces that a tool mode is on and which part of the screen it concerns, and that it is off again.</summary>
public static class ToolModeScopeBus
{
    public static bool IsOn { get; private set; }
    public static Transform? CurrentScope { get; private set; }

    /// <summary>Raised with entering and the scope concerned.</summary>
    public static event Action<bool, Transform?>? OnSwitch;

    public static void Enter(Transform? scopeRoot)
    {
        if (scopeRoot is null) { Log.Warning("[ToolMode] Enter(null) 被调用，忽略。"); return; }
        IsOn = true;
        CurrentScope = scopeRoot;
        OnSwitch?.Invoke(true, scopeRoot);
    }

    public static void Exit()
    {
        var scope = CurrentScope;
        IsOn = false;
        CurrentScope = null;
        OnSwitch?.Invoke(false, scope);
    }
}
