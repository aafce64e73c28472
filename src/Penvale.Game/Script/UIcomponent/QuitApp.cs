using Penvale.Engine;
using TessorGames.Storage;

namespace Services;

/// <summary>Handler of a quit button: flushes the store (unless told not to) and closes the program.</summary>
public sealed class QuitApp : Component
{
    public bool savePlayerPrefs = true;

    public void OnExitGame()
    {
        if (savePlayerPrefs) KeyValueDataManagerBase.Instance?.Save();
        Engine.Current.Quit();
    }

    /// <summary>Saves the store and closes the program.</summary>
    public static void Exit()
    {
        KeyValueDataManagerBase.Instance?.Save();
        Engine.Current.Quit();
    }
}
