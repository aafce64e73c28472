using CustomLevel;

namespace ServerIntegration;

/// <summary>The player's local level store as the publishing sees it.</summary>
public sealed class LocalLevelStore : LevelPublisher.IStore
{
    public static LocalLevelStore Instance { get; } = new();

    public void SaveCustomLevel(CustomLevelData level) => CustomLevelManager.Instance.SaveCustomLevel(level);
    public string? SaveLevelForPublishing(CustomLevelData level) => CustomLevelManager.Instance.SaveLevelForPublishing(level);
}
