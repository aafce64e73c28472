namespace Personalization;

/// <summary>
/// Whether the developer test keys may act: only when the developer option (environment
/// "PENVALE_DEVELOPER_KEYS=1") is given. Not tied to the build: the README's `dotnet run` is a debug build,
/// and a player's ordinary keyboard must never wipe their save.
/// </summary>
public static class DeveloperKeys
{
    public const string OptionVariable = "PENVALE_DEVELOPER_KEYS";

    public static bool Decide(string? option) => option == "1";

    public static bool Enabled => Decide(Environment.GetEnvironmentVariable(OptionVariable));
}
