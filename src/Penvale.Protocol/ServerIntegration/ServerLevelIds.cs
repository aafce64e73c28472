using System.Text.RegularExpressions;

namespace ServerIntegration;

/// <summary>
/// Server level ids end up inside URL paths and file names, so both sides accept only a short run of
/// letters, digits, '_' and '-'; anything else is refused before it is sent or stored.
/// The pattern ends in \z, not $, which would let a trailing line break through.
/// </summary>
public static partial class ServerLevelIds
{
    [GeneratedRegex(@"\A[A-Za-z0-9_-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    public static bool IsValid(string? id) => id is not null && Pattern().IsMatch(id);

    /// <summary>Drops one trailing ".stage" (ids read back from stage-file names carry it).</summary>
    public static string StripStageSuffix(string id) =>
        id.EndsWith(ServerRoutes.StageFileSuffix, StringComparison.Ordinal)
            ? id[..^ServerRoutes.StageFileSuffix.Length]
            : id;
}
