namespace Ads;

/// <summary>A login the account service refused or could not answer; its message never carries the password or a token.</summary>
public sealed class AccountLoginException(AccountLoginFailure failure, string message) : Exception(message)
{
    public AccountLoginFailure Failure { get; } = failure;
}
