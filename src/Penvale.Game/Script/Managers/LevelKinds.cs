using PlayWorld;

namespace Session;

/// <summary>
/// The values of <c>LevelManager.levelIdx</c> that are not a list index (0 or more: a campaign, tutorial or
/// endless level), and where levels given by bare name are looked for. Every other rule of a kind of level is
/// in its <see cref="LevelKind"/>.
/// </summary>
public static class LevelKinds
{
    public const int Custom = -1;
    public const int Portal = -2;
    public const int Bomb = -3;
    public const int Dazzle = -4;

    /// <summary>The play world's sample levels: no list of the game shows them; tests, the benchmark and --level open them.</summary>
    public const string SamplesFolder = "Prefabs/Levels/Samples";

    /// <summary>Where a level given by bare name ("C05", "A01_Gap") is looked for, in order; names are unique across them.</summary>
    public static readonly IReadOnlyList<string> BareNameFolders = new[]
    {
        SamplesFolder, LevelKind.Campaign.Folder, LevelKind.Tutorial.Folder,
        LevelKind.Portal.Folder, LevelKind.Bomb.Folder, LevelKind.Dazzle.Folder,
    };

    public static bool IsSideMode(int levelIdx) => LevelKind.SideOf(levelIdx) is not null;
}
