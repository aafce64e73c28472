namespace Ads;

/// <summary>The desktop's compliance check: passes every account unless the settings make it refuse.</summary>
public sealed class DesktopComplianceCheck(bool passes) : IComplianceCheck
{
    public const int Passed = 500;
    public const int Refused = 1001;

    public bool Passes { get; set; } = passes;

    public void Start(string userId, Action<int, string> onResult) => onResult(Passes ? Passed : Refused, "");
}
