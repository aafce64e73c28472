namespace Economy;

/// <summary>Which sign-in claim is open today.</summary>
public enum SignInState
{
    /// <summary>The free claim is open.</summary>
    CanSignFree = 0,
    /// <summary>The free claim is taken; the advert claim is open.</summary>
    CanSignAd = 1,
    /// <summary>Both claims are done today.</summary>
    CompletedToday = 2,
    /// <summary>The seventh day has been claimed twice today.</summary>
    CompletedAll = 3,
}
