using System.Text.Json;
using Penvale.Engine;
using TessorGames.Storage;

namespace Analytics;

/// <summary>
/// Click counts of one user: per session in memory, totals kept in the preferences under
/// "click_counts_" + user id so they survive restarts. Each click is written and flushed at once.
/// </summary>
public sealed class ClickCounter
{
    public const string KeyPrefix = "click_counts_";

    private readonly Dictionary<string, int> sessionCounts = new();
    private Dictionary<string, int> totalCounts = new();
    private readonly string userId;

    /// <summary>The stored form of the totals.</summary>
    public sealed class CountWrapper
    {
        public Dictionary<string, int> counts { get; set; } = new();
    }

    public ClickCounter(string? userId)
    {
        this.userId = userId ?? "";
        LoadTotals();
    }

    private string Key => KeyPrefix + userId;

    public void RecordClick(string clickType)
    {
        clickType ??= "";
        sessionCounts[clickType] = GetSessionCount(clickType) + 1;
        totalCounts[clickType] = GetTotalCount(clickType) + 1;
        SaveTotals();
    }

    public int GetSessionCount(string clickType) => sessionCounts.TryGetValue(clickType ?? "", out int n) ? n : 0;

    public int GetTotalCount(string clickType) => totalCounts.TryGetValue(clickType ?? "", out int n) ? n : 0;

    public void ResetSession() => sessionCounts.Clear();

    private void LoadTotals()
    {
        try
        {
            var store = KeyValueDataManagerBase.Instance;
            string? text = store is not null
                ? (store.HasKey(Key) ? store.GetString(Key, "") : null)
                : (Engine.Current.Prefs.HasKey(Key) ? Engine.Current.Prefs.GetString(Key, "") : null);
            if (string.IsNullOrEmpty(text)) return;
            var wrapper = JsonSerializer.Deserialize(text, AnalyticsJson.CountsForm);
            if (wrapper?.counts is not null) totalCounts = new Dictionary<string, int>(wrapper.counts);
        }
        catch (Exception ex)
        {
            // Unreadable totals start again from zero; the stored text is overwritten at the next click only.
            Log.Warning("[ClickCounter] Stored click totals could not be read: " + ex.Message);
        }
    }

    private void SaveTotals()
    {
        try
        {
            string json = JsonSerializer.Serialize(new CountWrapper { counts = totalCounts }, AnalyticsJson.RecordOptions);
            var store = KeyValueDataManagerBase.Instance;
            if (store is not null) { store.SetString(Key, json); store.Save(); }
            else { Engine.Current.Prefs.SetString(Key, json); Engine.Current.Prefs.Save(); }
        }
        catch (Exception ex)
        {
            Log.Error("[ClickCounter] Click totals could not be saved: " + ex.Message);
        }
    }
}
