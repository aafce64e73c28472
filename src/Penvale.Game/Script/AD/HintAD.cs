using System.Collections;
using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;

namespace Ads;

/// <summary>
/// The hint button: the first hint of a level entry costs one video, later ones in the same entry (restarts
/// included) are free. Its advert badge shows while a video is needed.
/// </summary>
public sealed class HintAD : Component
{
    public Button? hintButton;
    public SceneObject? adBadge;

    /// <summary>The first hint of the entry is still to be paid for by a video.</summary>
    public static bool NeedsAd => LevelManager.Instance is { firstTime: true } && !LevelAdOnce.WatchedThisEntry;

    protected override void OnEnable()
    {
        hintButton ??= GetComponent<Button>();
        if (hintButton is not null)
        {
            hintButton.OnClick.RemoveAllListeners();
            hintButton.OnClick.AddListener(OnClick);
        }
        adBadge?.SetActive(NeedsAd);
    }

    protected override void OnDisable() => hintButton?.OnClick.RemoveListener(OnClick);

    public void OnClick()
    {
        if (hintButton is not null) hintButton.Interactable = false;
        if (!NeedsAd)
        {
            LevelManager.Instance?.ShowHint();
            EnableSoon();
            return;
        }
        // No advert service means no hint for free either: the first hint is the advert's.
        if (AdManager.Instance is null)
        {
            Log.Warning("[HintAD] AdManager未实例化");
            EnableSoon();
            return;
        }
        AnalyticsManager.Instance.TrackAdRewardClick(AnalyticsValues.CLICK_TYPE_AD_HINT, -1, -1);
        RewardedVideo.Watch(nameof(HintAD), OnAnswer, entryBound: true);
    }

    private void OnAnswer(bool success)
    {
        if (success)
        {
            LevelAdOnce.MarkWatched();
            LevelManager.Instance?.ShowHint();
            if (this.IsAlive) adBadge?.SetActive(false);
        }
        if (this.IsAlive) EnableSoon();
    }

    private void EnableSoon() => StartRoutine(EnableAfter(0.3f));

    private IEnumerator EnableAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        if (hintButton is not null) hintButton.Interactable = true;
    }
}
