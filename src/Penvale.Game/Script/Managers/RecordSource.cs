namespace Session;

/// <summary>What the record of a level counts.</summary>
public enum RecordSource
{
    /// <summary>The ink left in percent of the level's ink bar.</summary>
    InkLeft,
    /// <summary>The bombs not placed.</summary>
    BombsLeft,
    /// <summary>The length of ink drawn.</summary>
    InkUsed,
}
