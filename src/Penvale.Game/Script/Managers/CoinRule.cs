namespace Session;

/// <summary>What a clear of a level pays.</summary>
public enum CoinRule
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>The first clear only: the floor of the ink left in percent (at most 100) plus 20.</summary>
    FirstClear,
    /// <summary>Every clear with at least 1 % ink left, by the same rule.</summary>
    EveryClear,
    /// <summary>Every clear: 30 for each bomb left plus 20.</summary>
    PerBombLeft,
}
