namespace ServerIntegration;

/// <summary>Whatever holds the platform account's access token (the platform login, or a test).</summary>
public interface IAccessTokenProvider
{
    /// <summary>The access token, or null when none can be had now.</summary>
    Task<string?> GetAccessTokenAsync();
}
