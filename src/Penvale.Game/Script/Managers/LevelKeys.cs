namespace Session;

/// <summary>
/// The key-value store keys of one kind of level. The per-level keys are prefixes: the level's list index or
/// its template name follows. Null where the kind keeps nothing of that sort.
/// </summary>
public sealed record LevelKeys
{
    /// <summary>The best record (ink left in percent, bombs left).</summary>
    public string? Record { get; init; }
    /// <summary>The flag of the first clear.</summary>
    public string? FirstClear { get; init; }
    /// <summary>The attempts counted at every press of start.</summary>
    public string? Attempts { get; init; }
    /// <summary>The entries counted at every entry from outside the level.</summary>
    public string? EntryAttempts { get; init; }
    /// <summary>The player's place in the kind's list (a whole key, no suffix).</summary>
    public string? ListPlace { get; init; }
    /// <summary>The flag of a level unlocked by an advert, by list position.</summary>
    public string? AdUnlock { get; init; }
    /// <summary>The hand-over flag a menu sets before it loads the play scene (a whole key).</summary>
    public string? Pending { get; init; }
    /// <summary>The hand-over of the template's name (a whole key).</summary>
    public string? PendingTemplate { get; init; }
    /// <summary>The log line of a stored record, formatted with the name and the record.</summary>
    public string? RecordSavedLog { get; init; }
}
