namespace Ads;

/// <summary>Why the account service refused a login.</summary>
public enum AccountLoginFailure
{
    WrongPassword,
    BadInput,
    Unreachable,
    NotConfigured,
}
