/// <summary>
/// The kinds of level the session plays, told by <c>LevelManager.levelIdx</c> (0 or more: a campaign or
/// tutorial index), the names given to their level roots and the resource folders of the side modes.
/// </summary>
public static class LevelKinds
{
    public const int Custom = -1;
    public const int Portal = -2;
    public const int Bomb = -3;
    public const int Dazzle = -4;

    public const string CampaignPrefix = "Level_";
    public const string TutorialPrefix = "TLevel_";
    public const string EndlessPrefix = "Endless_";
    public const string PortalPrefix = "TransportLevel_";
    public const string BombPrefix = "BombLevel_";
    public const string DazzlePrefix = "DazzleLevel_";
    public const string CustomPrefix = "CustomLevel_";

    public const string PortalFolder = "Prefabs/Levels/Transport";
    public const string BombFolder = "Prefabs/Levels/Bomb";
    public const string DazzleFolder = "Prefabs/Levels/Dazzle";
    public const string CampaignFolder = "Prefabs/Levels/Campaign";
    public const string TutorialFolder = "Prefabs/Levels/Tutorial";
    /// <summary>The play world's sample levels: no list of the game shows them; tests, the benchmark and --level open them.</summary>
    public const string SamplesFolder = "Prefabs/Levels/Samples";
    public const string CampaignList = "Prefabs/Levels/campaign";
    public const string TutorialList = "Prefabs/Levels/tutorial";

    /// <summary>Where a level given by bare name ("C05", "A01_Gap") is looked for, in order; names are unique across them.</summary>
    public static readonly IReadOnlyList<string> BareNameFolders =
        new[] { SamplesFolder, CampaignFolder, TutorialFolder, PortalFolder, BombFolder, DazzleFolder };

    public static bool IsSideMode(int levelIdx) => levelIdx is Portal or Bomb or Dazzle;

    /// <summary>A side-mode level's template name: the root's name without its kind prefix.</summary>
    public static string TemplateName(string? rootName) =>
        string.IsNullOrEmpty(rootName) ? "" : rootName.Replace(PortalPrefix, "").Replace(BombPrefix, "").Replace(DazzlePrefix, "");

    public static string Folder(int levelIdx) => levelIdx switch
    {
        Portal => PortalFolder,
        Bomb => BombFolder,
        Dazzle => DazzleFolder,
        _ => "",
    };

    public static string Prefix(int levelIdx) => levelIdx switch
    {
        Portal => PortalPrefix,
        Bomb => BombPrefix,
        Dazzle => DazzlePrefix,
        Custom => CustomPrefix,
        _ => CampaignPrefix,
    };
}
