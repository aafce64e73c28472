using Penvale.Engine;
using Personalization;

namespace Ads;

/// <summary>
/// A skin paid by an advert: the skin is unlocked by its id through the skin service when the video was
/// watched to the end, also if the player left the skins screen meanwhile.
/// </summary>
public static class SkinAdUnlock
{
    /// <summary>False when there is no advert service (nothing is unlocked).</summary>
    public static bool Watch(string skinId, Action<bool>? done = null) =>
        RewardedVideo.Watch(nameof(SkinAdUnlock), success =>
        {
            bool unlocked = success && Unlock(skinId);
            if (!success) Log.Info("[SkinAdUnlock] 用户未完整观看广告");
            done?.Invoke(unlocked);
        });

    private static bool Unlock(string skinId)
    {
        var skins = PersonalizationManager.Instance;
        if (skins is null) { Log.Warning("[SkinAdUnlock] 皮肤服务未找到: " + skinId); return false; }
        return skins.UnlockSkinById(skinId);
    }
}
