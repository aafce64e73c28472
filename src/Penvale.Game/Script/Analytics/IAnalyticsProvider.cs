namespace Analytics;

/// <summary>
/// A destination of analytics events. The manager hands every property set over as compact JSON
/// object text (or null where an operation has no properties) and calls a provider only while
/// <see cref="IsAvailable"/> is true.
/// </summary>
public interface IAnalyticsProvider
{
    void Initialize();
    void SetUserId(string userId);
    void TrackEvent(string eventName, string? properties);
    void TrackLogin(string? properties);
    void TrackLogout(string? properties);
    void TrackLevelStart(int levelId, int levelIndex, string? properties);
    void TrackLevelComplete(int levelId, int levelIndex, string? properties);
    void TrackLevelRestart(int levelId, int levelIndex, int attemptCount, string? properties);
    void TrackPurchase(string orderId, string productName, int amount, string currency, string? properties);
    void TrackAdWatch(string adType, string? properties);
    void TrackCustomLevelCreate(string? properties);
    void TrackCustomLevelPublish(string levelId, int goldAmount, string? properties);
    void TrackCustomLevelPlay(string levelId, string? properties);
    void TrackGoldEarned(int amount, string source, string? properties);
    void TrackGoldSpent(int amount, string category, string? properties);
    void TrackStaminaConsumed(int amount, string source, string? properties);
    void TrackStaminaRecovered(int amount, string source, string? properties);
    void UpdateUserProperties(string? properties);
    void TrackExposure(string exposureType, float duration, string? properties);
    void TrackClick(string clickType, string? properties);
    string ProviderName { get; }
    bool IsAvailable { get; }
}
