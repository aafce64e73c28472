using Analytics;
using Penvale.Engine;
using TessorGames.Storage;

namespace Platform;

/// <summary>
/// Puts the platform analytics provider in place at boot: over the event log in the data folder's
/// "analytics" folder, registered with the analytics manager and initialised, then the session is
/// opened so a normal run fills the log. The platform account login takes this over once it exists.
/// </summary>
public static class PlatformAnalyticsBootstrap
{
    public const string FolderName = "analytics";

    /// <summary>Key of the installation's own analytics id in the key-value store.</summary>
    public const string LocalUserIdKey = "ANALYTICS_LOCAL_ID";

    /// <summary>
    /// A random id made once per installation and kept in the store, so one player's events belong together
    /// across runs. It names no account; like any player id it is never written to the log.
    /// </summary>
    public static string LocalUserId()
    {
        var store = KeyValueDataManagerBase.Instance;
        string id = store?.GetString(LocalUserIdKey, "") ?? "";
        if (id.Length == 32 && id.All(Uri.IsHexDigit)) return id;
        id = Guid.NewGuid().ToString("N");
        if (store is not null)
        {
            store.SetString(LocalUserIdKey, id);
            store.Save();
        }
        return id;
    }

    /// <summary>Installs the provider once per run; a later call gives the one already registered.</summary>
    public static PlatformAnalyticsProvider? Install()
    {
        try
        {
            var manager = AnalyticsManager.Instance;
            foreach (var p in manager.Providers)
            {
                if (p is PlatformAnalyticsProvider existing) return existing;
            }
            var folder = Path.Combine(Engine.Current.DataFolder, FolderName);
            var provider = new PlatformAnalyticsProvider(new AnalyticsEventLog(folder));
            manager.RegisterProvider(provider);
            provider.Initialize();
            new SceneObject(nameof(AnalyticsSession)).AddComponent<AnalyticsSession>();
            // No platform account yet: without an id the feedback survey's answers would be dropped. An account
            // known before the provider came (it comes after the first picture) is told to it now.
            if (manager.GetCurrentUserState().user_id is not { Length: > 0 } known) manager.SetUserId(LocalUserId());
            else provider.SetUserId(known);
            manager.TrackLogin();
            return provider;
        }
        catch (Exception ex)
        {
            // The game runs the same without analytics.
            Log.Error("[PlatformAnalytics] Could not set up analytics: " + ex.Message);
            return null;
        }
    }
}
