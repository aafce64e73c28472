namespace CustomLevel;

/// <summary>Publication state of a player-made level (an integer in JSON).</summary>
public enum LevelStatus
{
    Unpublished = 0,
    UnderReview = 1,
    Published = 2,
    ServerDownloaded = 3,
}
