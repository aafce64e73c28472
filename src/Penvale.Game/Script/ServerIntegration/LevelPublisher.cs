using Analytics;
using CustomLevel;
using Economy;
using Penvale.Engine;

namespace ServerIntegration;

/// <summary>
/// Publishing one player-made level, shared by the result panels: save it, write its publish file, upload,
/// and only once the server has returned the new id store the id, the status and the save, then charge
/// (200 coins for a new level, nothing for an update). A failure charges nothing and changes nothing.
/// </summary>
public static class LevelPublisher
{
    public const int Price = 200;
    public const string SpendReason = "custom_level_delivery";

    /// <summary>What the publishing needs of the local store.</summary>
    public interface IStore
    {
        void SaveCustomLevel(CustomLevelData level);
        /// <summary>Writes the publish file; its path, or null when it could not be written.</summary>
        string? SaveLevelForPublishing(CustomLevelData level);
    }

    public sealed record Outcome(bool Success, string ServerLevelId, string Error, bool Charged);

    /// <summary>The price of publishing this level now: a level not yet on the server pays, an update does not.</summary>
    public static int PriceOf(CustomLevelData level) => level.status == LevelStatus.Unpublished ? Price : 0;

    public static async Task<Outcome> Publish(CustomLevelData level, IStore store, string logTag = "[PublishLevelUI] ")
    {
        var uploads = LevelUploadManager.Instance;
        if (uploads is null) return new Outcome(false, "", "LevelUploadManager missing", false);
        if (uploads.IsUploading) return new Outcome(false, "", LevelUploadManager.Busy, false);
        int price = PriceOf(level);
        level.UpdateLastModifiedTime();
        store.SaveCustomLevel(level);
        var path = store.SaveLevelForPublishing(level);
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning(logTag + "保存发布版本失败");
            return new Outcome(false, "", "保存发布版本失败", false);
        }
        Log.Info(logTag + "关卡已保存到发布目录: " + path);

        string? id = null, error = null;
        await uploads.UploadCustomLevel(level, path, v => id = v, e => error = e);
        if (id is null)
        {
            Log.Error(logTag + "关卡发布失败: " + error);
            return new Outcome(false, "", error ?? "", false);
        }

        // The server has the level: keep that first, so a fault below can never lead to a second upload.
        level.serverLevelId = id;
        if (price > 0) level.status = LevelStatus.Published;
        level.UpdateLastModifiedTime();
        store.SaveCustomLevel(level);

        bool charged = false;
        if (price > 0)
        {
            if (CoinManager.Instance?.TrySpend(price) == true)
            {
                charged = true;
                try { AnalyticsManager.Instance.TrackGoldSpent(price, SpendReason); }
                catch (Exception ex) { Log.Warning(logTag + "记录消费失败: " + ex.Message); }
            }
            else Log.Warning(logTag + "发布成功但消费金币失败");
        }
        return new Outcome(true, id, "", charged);
    }
}
