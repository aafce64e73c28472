namespace ServerIntegration;

/// <summary>Answer of the account endpoint: a signed access token for the login service and when it ends.</summary>
public sealed class AccountTokenAnswer
{
    public string accessToken = "";
    /// <summary>UTC, ISO 8601 round-trip form ("o").</summary>
    public string expiresAt = "";
}
