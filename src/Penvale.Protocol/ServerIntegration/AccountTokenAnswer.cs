namespace ServerIntegration;

/// <summary>Answer of the account endpoint: a signed access token for the login service and when it ends.</summary>
public sealed class AccountTokenAnswer
{
    public string accessToken = "";
    /// <summary>When the token ends, in Unix seconds.</summary>
    public long expiresAt;
}
