namespace CustomLevel;

/// <summary>
/// Bounds every reader and the game server apply to a level document, so a hostile or broken one
/// cannot exhaust memory or build a world the physics cannot hold.
/// </summary>
public static class CustomLevelLimits
{
    /// <summary>Largest document text accepted, in characters (checked before parsing).</summary>
    public const int MaxDocumentChars = 1_048_576;
    /// <summary>Largest number of elements a document may hold (checked before the elements are read).</summary>
    public const int MaxElements = 500;
    /// <summary>Positions lie within this many world units of the origin on each axis (as shipped levels do).</summary>
    public const float MaxCoordinate = 10_000f;
    /// <summary>Deepest JSON nesting a document needs is 5; anything far deeper is refused.</summary>
    public const int MaxDepth = 16;
    /// <summary>Most cars (and goal lines) a level has.</summary>
    public const int MaxCars = 5;
    /// <summary>Longest level name, in characters.</summary>
    public const int MaxNameLength = 40;
    /// <summary>Longest property list of one element.</summary>
    public const int MaxProperties = 16;
    /// <summary>Longest text of any one member other than the preview picture.</summary>
    public const int MaxTextLength = 256;
    /// <summary>The preview picture's fixed largest size in pixels (the game renders exactly this size).</summary>
    public const int PreviewWidth = 320;
    public const int PreviewHeight = 180;
    /// <summary>Largest preview picture, as Base64 characters.</summary>
    public const int MaxThumbnailChars = 400_000;
}
