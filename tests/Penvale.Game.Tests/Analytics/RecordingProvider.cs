/*
 * Stands in for an analytics provider in tests by turning its tracking calls into entries in one
 * list. The interface methods go through Add, which either throws or appends a Call holding the
 * operation name, one identifying text and the properties JSON. A test sets Available or Throws
 * first, runs the code under test, then inspects Calls or Last.
 */
using System.Text.Json;
using Analytics;

namespace Penvale.Game.Tests.Analytics;

/// <summary>A provider that writes down every call it gets; it can be switched off or made to fail.</summary>
public sealed class RecordingProvider : IAnalyticsProvider
{
    public sealed record Call(string Operation, string? Name, string? Properties)
    {
        /// <summary>
        /// Parses the properties afresh on each read. Missing properties give an element of kind
        /// Null instead of an exception.
        /// </summary>
        public JsonElement Json => JsonDocument.Parse(Properties ?? "null").RootElement;
    }

    public List<Call> Calls { get; } = new();
    public bool Available { get; set; } = true;
    public bool Throws { get; set; }
    public string Name { get; set; } = "Recording";

    /// <summary>
    /// The failure check comes before the append, so a call that throws leaves no entry in Calls.
    /// </summary>
    private void Add(string op, string? name, string? props)
    {
        if (Throws) throw new InvalidOperationException("provider down");
        Calls.Add(new Call(op, name, props));
    }

    /// <summary>
    /// Searches by operation name and returns the newest match; it throws InvalidOperationException
    /// when there is none, which fails the test.
    /// </summary>
    public Call Last(string operation) => Calls.Last(c => c.Operation == operation);

    public void Initialize() => Add("Initialize", null, null);
    public void SetUserId(string userId) => Add("SetUserId", userId, null);
    public void TrackEvent(string eventName, string? properties) => Add("TrackEvent", eventName, properties);
    public void TrackLogin(string? properties) => Add("TrackLogin", null, properties);
    public void TrackLogout(string? properties) => Add("TrackLogout", null, properties);
    /// <summary>
    /// Numeric arguments are joined into the name with slashes: level 7 at index 2 is recorded as
    /// "7/2".
    /// </summary>
    public void TrackLevelStart(int levelId, int levelIndex, string? properties) => Add("TrackLevelStart", $"{levelId}/{levelIndex}", properties);
    public void TrackLevelComplete(int levelId, int levelIndex, string? properties) => Add("TrackLevelComplete", $"{levelId}/{levelIndex}", properties);
    public void TrackLevelRestart(int levelId, int levelIndex, int attemptCount, string? properties) => Add("TrackLevelRestart", $"{levelId}/{levelIndex}/{attemptCount}", properties);
    /// <summary>
    /// Of the purchase arguments, only the product name and the properties are recorded.
    /// </summary>
    public void TrackPurchase(string orderId, string productName, int amount, string currency, string? properties) => Add("TrackPurchase", productName, properties);
    public void TrackAdWatch(string adType, string? properties) => Add("TrackAdWatch", adType, properties);
    public void TrackCustomLevelCreate(string? properties) => Add("TrackCustomLevelCreate", null, properties);
    public void TrackCustomLevelPublish(string levelId, int goldAmount, string? properties) => Add("TrackCustomLevelPublish", $"{levelId}/{goldAmount}", properties);
    public void TrackCustomLevelPlay(string levelId, string? properties) => Add("TrackCustomLevelPlay", levelId, properties);
    public void TrackGoldEarned(int amount, string source, string? properties) => Add("TrackGoldEarned", source, properties);
    public void TrackGoldSpent(int amount, string category, string? properties) => Add("TrackGoldSpent", category, properties);
    public void TrackStaminaConsumed(int amount, string source, string? properties) => Add("TrackStaminaConsumed", source, properties);
    public void TrackStaminaRecovered(int amount, string source, string? properties) => Add("TrackStaminaRecovered", source, properties);
    public void UpdateUserProperties(string? properties) => Add("UpdateUserProperties", null, properties);
    public void TrackExposure(string exposureType, float duration, string? properties) => Add("TrackExposure", exposureType, properties);
    public void TrackClick(string clickType, string? properties) => Add("TrackClick", clickType, properties);
    public string ProviderName => Name;
    /// <summary>
    /// Throws wins over Available: while it is set, even asking for availability fails, so callers
    /// have to survive that as well as a failing tracking call.
    /// </summary>
    public bool IsAvailable => Throws ? throw new InvalidOperationException("provider down") : Available;
}
