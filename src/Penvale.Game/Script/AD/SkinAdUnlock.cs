using Penvale.Engine;

namespace Ads;

/// <summary>
/// A skin paid by an advert: the skin is unlocked by its id when the video was watched to the end, also if
/// the player left the skins screen meanwhile. The unlock goes through <see cref="UnlockById"/>, which the
/// skin catalogue sets; until it does, the skin is looked up among the personalization manager's items.
/// </summary>
public static class SkinAdUnlock
{
    private sealed class State { public Func<string, bool>? unlockById; }

    /// <summary>The catalogue's unlock of a skin by id (kept per engine); true when the skin exists and is unlocked afterwards.</summary>
    public static Func<string, bool>? UnlockById
    {
        get => Engine.Current.Services.State<State>().unlockById;
        set => Engine.Current.Services.State<State>().unlockById = value;
    }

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
        if (UnlockById is { } unlock) return unlock(skinId);
        var manager = Personalization.PersonalizationManager.Instance;
        var item = manager?.allItems.FirstOrDefault(i => i.id == skinId);
        if (manager is null || item is null) { Log.Warning("[SkinAdUnlock] 找不到皮肤: " + skinId); return false; }
        manager.UnlockItem(item);
        return item.isUnlocked;
    }
}
