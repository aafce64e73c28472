namespace Ads;

/// <summary>The platform's compliance (age) check: the callback gets a code (500 = passed) and an extra text.</summary>
public interface IComplianceCheck
{
    void Start(string userId, Action<int, string> onResult);
}
