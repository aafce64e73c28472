using Analytics;
using Penvale.Engine;
using Scenes;

namespace Platform;

/// <summary>Closes the analytics session when the game is sent to the background (resuming does nothing) or quits.</summary>
public sealed class AnalyticsSession : Component
{
    protected override void OnCreate() => Singleton.Take(this, ServiceTable.AnalyticsSession);

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.AnalyticsSession);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) Close();
    }

    protected override void OnAppQuit() => Close();

    /// <summary>The user properties once more, with the level last played, then the logout event.</summary>
    private static void Close()
    {
        var manager = AnalyticsManager.Instance;
        var state = manager.GetCurrentUserState();
        manager.UpdateUserCurrentLevel(state.current_level_id, state.current_level_index, "", "");
        manager.TrackLogout();
    }
}
