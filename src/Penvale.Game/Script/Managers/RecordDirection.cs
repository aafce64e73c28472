namespace Session;

/// <summary>Which of two records of a level is the better one.</summary>
public enum RecordDirection
{
    Higher,
    Lower,
    /// <summary>Nothing is kept, so no result is a new best.</summary>
    None,
}
