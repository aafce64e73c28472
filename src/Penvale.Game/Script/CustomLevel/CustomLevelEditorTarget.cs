using Penvale.Engine;

namespace CustomLevel;

/// <summary>
/// The level the editor opens when its scene starts (none for a new level). The list sets it; the test
/// play sets it too, so coming back from a test reopens the tested level. Lives as long as the running engine.
/// </summary>
public static class CustomLevelEditorTarget
{
    private sealed class State { public CustomLevelData? level; }

    private static State S => Engine.Current.Services.State<State>();

    public static CustomLevelData? LevelToEdit { get => S.level; set => S.level = value; }
}
