namespace ServerIntegration;

/// <summary>Header names and fixed values that travel with the requests.</summary>
public static class ProtocolHeaders
{
    /// <summary>Sent on behalf of the player: the player id issued by the login service.</summary>
    public const string PlayerId = "PlayerID";
    /// <summary>Upload only: the level name, encoded by <see cref="StageNameEncoding"/>.</summary>
    public const string StageName = "StageName";
    /// <summary>Login only: the platform's name.</summary>
    public const string Platform = "platform";
    /// <summary>The platform name the game sends with its login.</summary>
    public const string PlatformApp = "APP";
    public const string JsonContentType = "application/json";
}
