namespace Ads;

/// <summary>The events of one showing of a rewarded video, in the order they can come.</summary>
public interface IRewardVideoInteractionListener
{
    void OnShown();
    void OnVideoComplete();
    void OnRewardVerify(bool verified, int amount, string name, int code, string message);
    void OnClosed();
    void OnVideoError();
    void OnSkipped();
}
