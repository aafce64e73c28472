namespace Personalization;

/// <summary>
/// Whether the developer test keys may act: in a debug build of the game, or when the developer option
/// (environment "PENVALE_DEVELOPER_KEYS=1") is given. A release run without the option never has them, so
/// an ordinary keyboard cannot wipe a player's save.
/// </summary>
public static class DeveloperKeys
{
    public const string OptionVariable = "PENVALE_DEVELOPER_KEYS";

#if DEBUG
    public const bool DebugBuild = true;
#else
    public const bool DebugBuild = false;
#endif

    public static bool Decide(bool debugBuild, string? option) => debugBuild || option == "1";

    public static bool Enabled => Decide(DebugBuild, Environment.GetEnvironmentVariable(OptionVariable));
}
