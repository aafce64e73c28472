namespace Ads;

/// <summary>The platform's account: the one already signed in on this device, and a login.</summary>
public interface IPlatformAccountService
{
    /// <summary>The signed-in account, or null when there is none (or its token has expired).</summary>
    Task<PlatformAccount?> GetCurrentAccountAsync();

    /// <summary>Throws <see cref="AccountLoginException"/> on a refusal, <see cref="OperationCanceledException"/> when the player backs out.</summary>
    Task<PlatformAccount> LoginAsync(string name, string password, CancellationToken cancel = default);
}
