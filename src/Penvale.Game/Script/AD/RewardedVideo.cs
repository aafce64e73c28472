using Penvale.Engine;

namespace Ads;

/// <summary>
/// The one way a placement asks for a video: subscribe a one-shot handler, show, and hand the answer on once.
/// Handlers are kept across level loads, so a reward that outlives its screen is paid whenever the answer
/// arrives; a reward of the level entry (<paramref name="entryBound"/>) whose entry has ended by then is
/// dropped and logged.
/// </summary>
public static class RewardedVideo
{
    /// <summary>False (nothing subscribed) when there is no advert service.</summary>
    public static bool Watch(string placement, Action<bool> onAnswer, bool entryBound = false, Action? onDropped = null)
    {
        var ads = AdManager.Instance;
        if (ads is null) return false;
        // Told to everyone, a refusal would also end the showing's own caller: this one alone hears it.
        if (ads.IsShowingVideo) { onAnswer(false); return true; }
        int entry = LevelAdOnce.EntryNumber;
        bool answered = false;
        Action<bool>? handler = null;
        handler = success =>
        {
            ads.OnRewardVideoCompletedKept -= handler;
            if (answered) return;
            answered = true;
            if (entryBound && success && LevelAdOnce.EntryNumber != entry)
            {
                Log.Warning($"[{placement}] 关卡已结束，奖励作废");
                onDropped?.Invoke();
                return;
            }
            onAnswer(success);
        };
        ads.OnRewardVideoCompletedKept += handler;
        ads.ShowRewardedVideoAd();
        return true;
    }
}
