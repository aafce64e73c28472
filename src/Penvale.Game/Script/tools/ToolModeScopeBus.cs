using Penvale.Engine;

namespace Tools;

/// <summary>
/// Announces that a tool mode is on and which part of the screen it concerns, and that it is off again.
/// Its state and listeners belong to the running engine, so a new one starts with the mode off.
/// </summary>
public static class ToolModeScopeBus
{
    private sealed class State
    {
        public bool isOn;
        public Transform? scope;
        public Action<bool, Transform?>? onSwitch;
    }

    private static State S => Engine.Current.Services.State<State>();

    public static bool IsOn => S.isOn;
    public static Transform? CurrentScope => S.scope;

    /// <summary>Raised with entering and the scope concerned.</summary>
    public static event Action<bool, Transform?>? OnSwitch
    {
        add => S.onSwitch += value;
        remove => S.onSwitch -= value;
    }

    public static void Enter(Transform? scopeRoot)
    {
        if (scopeRoot is null) { Log.Warning("[ToolMode] Enter(null) 被调用，忽略。"); return; }
        var s = S;
        s.isOn = true;
        s.scope = scopeRoot;
        s.onSwitch?.Invoke(true, scopeRoot);
    }

    public static void Exit()
    {
        var s = S;
        var scope = s.scope;
        s.isOn = false;
        s.scope = null;
        s.onSwitch?.Invoke(false, scope);
    }
}
