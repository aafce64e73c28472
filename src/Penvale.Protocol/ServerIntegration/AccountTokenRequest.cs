namespace ServerIntegration;

/// <summary>Body of the account endpoint that stands in for the platform's account service.</summary>
public sealed class AccountTokenRequest
{
    public string name = "";
    public string password = "";
}
