using CustomLevel;
using Penvale.Engine;
using Session;

namespace ServerIntegration;

/// <summary>Hands a downloaded level to the play scene and opens it.</summary>
public static class ServerLevelPlay
{
    private sealed class Pending { public CustomLevelData? Level; }

    /// <summary>The level handed over last, until the play scene takes it.</summary>
    public static CustomLevelData? Waiting => Engine.Current.Services.State<Pending>().Level;

    public static void Start(CustomLevelData level)
    {
        Engine.Current.Services.State<Pending>().Level = level;
        Engine.Current.Scenes.LoadAsync(SceneLoader.PlaySceneName);
    }

    /// <summary>The level handed over, once; null when none waits.</summary>
    public static CustomLevelData? Take()
    {
        var p = Engine.Current.Services.State<Pending>();
        var level = p.Level;
        p.Level = null;
        return level;
    }
}
