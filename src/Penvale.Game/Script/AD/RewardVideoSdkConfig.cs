namespace Ads;

/// <summary>
/// The ad network's configuration, in the order the network takes it. The media key is a secret: it comes
/// from the settings and never reaches a log line (<see cref="ToString"/> leaves it out).
/// </summary>
public sealed record RewardVideoSdkConfig(int MediaId, string MediaName, string MediaKey, bool EnableDebugLog, string MediaVersion, string Channel, string PlatformClientId)
{
    public override string ToString() => $"media {MediaId} \"{MediaName}\" v{MediaVersion}, channel {Channel}";
}
