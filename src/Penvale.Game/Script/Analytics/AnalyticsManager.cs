/*
 * Turns game events into JSON property maps for the registered analytics providers, while tracking
 * the user's state and session totals. A Track method builds its map, has
 * SerializePropertiesFiltered turn it into one string, and passes a lambda with that string to
 * Dispatch. Clicks pass through TrackClickWithCount, and coin and stamina changes through
 * TrackBalanceChange. Some events read what earlier calls left behind: TrackLevelStart supplies
 * the mode and internal id for later level events, and TrackLogin sets the time origin for
 * durations. The in-memory state is updated whether or not a provider is registered.
 */
using System.Globalization;
using Economy;
using Penvale.Engine;
using Scenes;

namespace Analytics;

/// <summary>
/// The game's single entry for analytics. Callers pass every value; the manager builds a flat property
/// map, writes it as compact JSON and hands it to every registered provider that is available, and keeps
/// the session's user state and running totals in memory. Nothing is queued, stored or retried.
/// Tracking is fire-and-forget: a failing provider is logged and skipped, it never reaches the caller.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>
    /// Holds a given object at most once, because RegisterProvider compares references. The loops
    /// that call into providers walk a copy of this list, so a provider may register or unregister
    /// during its own call.
    /// </summary>
    private readonly List<IAnalyticsProvider> providers = new();
    private bool isInitialized;
    /// <summary>
    /// Kept apart from the user_id fields of the two data objects, because EnsureInitialized
    /// replaces those objects and leaves this field alone. While it is null, the user id entry is
    /// dropped from the event JSON by the null filter.
    /// </summary>
    private string? currentUserId;
    /// <summary>
    /// Clock reading taken at initialisation and again at each TrackLogin. Zero means "not
    /// started", which GetTotalTimeSinceGameStart checks before subtracting.
    /// </summary>
    private long sessionStartTime;
    /// <summary>
    /// Sent whole by SendUserProperties and read back by later events. Its gold_amount and
    /// ink_amount also serve as the fallback tally in Balances when no live manager exists.
    /// </summary>
    private UserStateData currentUserState = new();
    private AccumulationData currentAccumulationData = new();

    /// <summary>The manager: the current one, else one in the loaded scenes, else a new object "AnalyticsManager" kept across loads.</summary>
    public static AnalyticsManager Instance
    {
        get
        {
            // Initialisation is requested here as well as in OnCreate. The isInitialized flag
            // turns the second request into a no-op, so a caller gets a manager whose clock and
            // state are set whichever path ran first.
            var m = Singleton.GetOrCreate(ServiceTable.AnalyticsService);
            m.EnsureInitialized();
            return m;
        }
    }

    /// <summary>Whether the manager has initialised itself (it does so on creation).</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>The registered providers, in registration order.</summary>
    public IReadOnlyList<IAnalyticsProvider> Providers => providers;

    protected override void OnCreate()
    {
        // When Take returns false this component does not hold the analytics slot, so it stops
        // before initialising: no provider is started from it and its session clock stays at zero.
        if (!Singleton.Take(this, ServiceTable.AnalyticsService)) return;
        EnsureInitialized();
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.AnalyticsService);
    }

    /// <summary>
    /// Runs its body once per manager, guarded by isInitialized. The state objects and the session
    /// clock are set after the providers' Initialize calls, so the time those calls take is not
    /// counted in the session.
    /// </summary>
    private void EnsureInitialized()
    {
        if (isInitialized) return;
        Log.Info("[AnalyticsManager] RegisterAvailableProviders completed");
        foreach (var p in providers.ToArray())
        {
            string name = NameOf(p);
            // Each provider has its own try, so one that throws is logged and the loop goes on. It
            // also stays in the list and is still offered later events, subject to its
            // IsAvailable.
            try
            {
                p.Initialize();
                Log.Info("[AnalyticsManager] Provider " + name + " initialized");
            }
            catch (Exception ex)
            {
                Log.Error("[AnalyticsManager] Failed to initialize provider " + name + ": " + ex.Message);
            }
        }
        currentUserState = new UserStateData();
        currentAccumulationData = new AccumulationData();
        sessionStartTime = Now;
        isInitialized = true;
        Log.Info("[AnalyticsManager] Analytics system initialized");
    }

    // ---- providers ----------------------------------------------------------------------------

    public void RegisterProvider(IAnalyticsProvider? provider)
    {
        if (provider is null) return;
        // Compares by reference: the same object is ignored the second time, while two separate
        // instances of one provider type are both kept and both receive events.
        foreach (var p in providers) if (ReferenceEquals(p, provider)) return;
        providers.Add(provider);
        Log.Info("[AnalyticsManager] Provider " + NameOf(provider) + " registered");
    }

    public void UnregisterProvider(IAnalyticsProvider? provider)
    {
        if (provider is null) return;
        providers.Remove(provider);
        Log.Info("[AnalyticsManager] Provider " + NameOf(provider) + " unregistered");
    }

    /// <summary>
    /// The id lives in three places: the field used for event maps, and the user_id of each data
    /// object. All three are set before the providers are told, so a provider that reads the state
    /// back during its call sees the new id. The "!" only quiets the compiler; a null id does reach
    /// the providers.
    /// </summary>
    public void SetUserId(string? userId)
    {
        currentUserId = userId;
        currentUserState.user_id = userId;
        currentAccumulationData.user_id = userId;
        Dispatch(nameof(SetUserId), p => p.SetUserId(userId!));
    }

    /// <summary>
    /// Returns the live object, not a copy. The caller sees later changes, and anything it writes
    /// goes out with the next SendUserProperties.
    /// </summary>
    public UserStateData GetCurrentUserState() => currentUserState;

    public AccumulationData GetAccumulationData() => currentAccumulationData;

    /// <summary>Nothing is buffered here; kept for callers that flush at quit.</summary>
    public void FlushEvents() => Log.Info("[AnalyticsManager] Events flushed");

    // ---- session ------------------------------------------------------------------------------

    public void TrackLogin()
    {
        // One reading serves the event, login_time and the session start, so the three agree
        // exactly even if the clock ticks during the dispatch.
        long now = Now;
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.LOGIN_TIME, now);
        string json = SerializePropertiesFiltered(props);
        Dispatch(nameof(TrackLogin), p => p.TrackLogin(json));
        currentUserState.login_time = now;
        // Set on the first login only, since zero means "not yet". With logins at 100 and 500 it
        // stays 100, while sessionStartTime moves to 500.
        if (currentUserState.first_login_time == 0) currentUserState.first_login_time = now;
        // Only the per-session click counts restart at login; click_count_total carries on.
        currentUserState.click_count_session.Clear();
        sessionStartTime = now;
    }

    public void TrackLogout()
    {
        long now = Now;
        // Measured from the last login, or from initialisation if there was none: a start of 1000
        // and a logout at 1090 give 90. The start time is not changed here, so it stays in force
        // until the next TrackLogin.
        long duration = now - sessionStartTime;
        var s = currentUserState;
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.LOGOUT_TIME, now);
        props.Add(AnalyticsProperties.SESSION_DURATION, duration);
        // The level fields hold what TrackLevelStart or UpdateUserCurrentLevel last stored. Those
        // that are null are left out of the JSON instead of being written as null.
        props.Add(AnalyticsProperties.LAST_PLAYED_LEVEL_ID, s.current_level_id);
        props.Add(AnalyticsProperties.LAST_PLAYED_LEVEL_INDEX, s.current_level_index);
        props.Add(AnalyticsProperties.LAST_PLAYED_LEVEL_MODE, s.current_level_mode);
        props.Add(AnalyticsProperties.LAST_PLAYED_LEVEL_INTERNAL_ID, s.current_level_internal_id);
        props.Add(AnalyticsProperties.GOLD_AMOUNT, s.gold_amount);
        props.Add(AnalyticsProperties.INK_AMOUNT, s.ink_amount);
        props.Add(AnalyticsProperties.EQUIPPED_DECORATIONS, s.equipped_decorations);
        props.Add(AnalyticsProperties.EQUIPPED_BOXES, s.equipped_boxes);
        props.Add(AnalyticsProperties.EQUIPPED_PERSONALIZATION, s.equipped_personalization);
        string json = SerializePropertiesFiltered(props);
        Dispatch(nameof(TrackLogout), p => p.TrackLogout(json));
        s.logout_time = now;
        s.session_duration = duration;
    }

    // ---- levels -------------------------------------------------------------------------------

    public void TrackLevelStart(int levelId, int levelIndex, string? levelMode, string? levelInternalId)
    {
        // Level id and index travel as arguments of the provider call, so they are not in the map.
        // The mode is written under two keys, LEVEL_MODE and LEVEL_TYPE, with the same value.
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.LEVEL_MODE, levelMode);
        props.Add(AnalyticsProperties.LEVEL_INTERNAL_ID, levelInternalId);
        props.Add(AnalyticsProperties.LEVEL_TYPE, levelMode);
        string json = SerializePropertiesFiltered(props);
        Dispatch(nameof(TrackLevelStart), p => p.TrackLevelStart(levelId, levelIndex, json));
        // Later events such as complete, fail and return to main menu take the mode and internal
        // id from here instead of from their own arguments. A level start therefore has to be
        // tracked before them, or they report the previous level's values.
        currentUserState.current_level_mode = levelMode;
        currentUserState.current_level_id = levelId;
        currentUserState.current_level_index = levelIndex;
        currentUserState.current_level_internal_id = levelInternalId;
    }

    public void TrackLevelComplete(int levelId, int levelIndex, float duration, IDictionary<string, object>? additionalProps)
    {
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.DURATION, duration);
        props.Add(AnalyticsProperties.IS_COMPLETED, true);
        // Read from the state, not looked up from levelId, so it describes the level last started
        // or last set through UpdateUserCurrentLevel.
        props.Add(AnalyticsProperties.LEVEL_MODE, currentUserState.current_level_mode);
        props.Add(AnalyticsProperties.LEVEL_INTERNAL_ID, currentUserState.current_level_internal_id);
        // Merged before serialising, so one extra value that cannot be written reduces the whole
        // map to "{}". The event still goes out with its id and index arguments, and the
        // completion is still counted.
        props.Merge(additionalProps);
        string json = SerializePropertiesFiltered(props);
        Dispatch(nameof(TrackLevelComplete), p => p.TrackLevelComplete(levelId, levelIndex, json));
        currentAccumulationData.total_levels_completed++;
    }

    public void TrackLevelFail(int levelId, int levelIndex, float duration, IDictionary<string, object>? additionalProps)
    {
        // Failure has no provider method of its own here and goes out as a named event. TrackEvent
        // takes just a name and JSON, so the level id and index must be in the map, unlike in
        // TrackLevelComplete.
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.LEVEL_ID, levelId);
        props.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        props.Add(AnalyticsProperties.DURATION, duration);
        props.Add(AnalyticsProperties.IS_COMPLETED, false);
        props.Add(AnalyticsProperties.LEVEL_MODE, currentUserState.current_level_mode);
        props.Add(AnalyticsProperties.LEVEL_INTERNAL_ID, currentUserState.current_level_internal_id);
        props.Merge(additionalProps);
        TrackCustomEvent(AnalyticsEvents.LEVEL_FAIL, props, null);
    }

    /// <summary>
    /// Passes its three numbers as arguments and null for the properties: no map is built and no
    /// running total changes. The restart button itself is counted separately, by
    /// TrackLevelRestartClick.
    /// </summary>
    public void TrackLevelRestart(int levelId, int levelIndex, int attemptCount) =>
        Dispatch(nameof(TrackLevelRestart), p => p.TrackLevelRestart(levelId, levelIndex, attemptCount, null));

    public void TrackLevelRestartClick(int levelId, int levelIndex, int attemptCount, bool isFailed)
    {
        var extra = new PropertyMap();
        extra.Add(AnalyticsProperties.LEVEL_ID, levelId);
        extra.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        extra.Add(AnalyticsProperties.ATTEMPT_COUNT, attemptCount);
        // The reason has two values: the failed one when isFailed is true, and the score one for a
        // restart without a failure.
        extra.Add(AnalyticsProperties.RESTART_REASON, isFailed ? AnalyticsValues.RESTART_REASON_FAILED : AnalyticsValues.RESTART_REASON_SCORE);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_RESTART, extra);
    }

    public void TrackLevelMilestone(int levelIndex, float totalTime)
    {
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        props.Add(AnalyticsProperties.DURATION, totalTime);
        string json = SerializePropertiesFiltered(props);
        // Calls Dispatch directly instead of TrackCustomEvent, so an error line names
        // TrackLevelMilestone rather than the general "TrackEvent".
        Dispatch(nameof(TrackLevelMilestone), p => p.TrackEvent(AnalyticsEvents.ACHIEVEMENT_LEVEL_MILESTONE, json));
    }

    /// <summary>
    /// The duration is the time since the first login of this run, not the time spent in the level,
    /// and it is 0 when no login has been tracked.
    /// </summary>
    public void TrackLevelMilestoneWithTotalTime(int levelIndex) => TrackLevelMilestone(levelIndex, GetTotalPlayTime());

    public void TrackUseHint(int levelId, int levelIndex) => TrackLevelPair(AnalyticsEvents.USE_HINT, levelId, levelIndex);

    public void TrackUseDoubleInk(int levelId, int levelIndex) => TrackLevelPair(AnalyticsEvents.USE_DOUBLE_INK, levelId, levelIndex);

    /// <summary>
    /// TrackCustomEvent adds nothing to the map it is given, so these two entries are the whole
    /// payload. The null log message means no info line is written.
    /// </summary>
    private void TrackLevelPair(string eventName, int levelId, int levelIndex)
    {
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.LEVEL_ID, levelId);
        props.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        TrackCustomEvent(eventName, props, null);
    }

    // ---- exposures ----------------------------------------------------------------------------

    public void TrackTutorialToolsExposure(float duration, bool isFirstTime) =>
        TrackExposureWithFirstTime(AnalyticsValues.EXPOSURE_TYPE_TUTORIAL_TOOLS, duration, isFirstTime);

    public void TrackCustomLevelExposure(float duration, bool isFirstTime) =>
        TrackExposureWithFirstTime(AnalyticsValues.EXPOSURE_TYPE_CUSTOM_LEVEL, duration, isFirstTime);

    public void TrackPortalLevelExposure(float duration, bool isFirstTime) =>
        TrackExposureWithFirstTime(AnalyticsValues.EXPOSURE_TYPE_PORTAL_LEVEL, duration, isFirstTime);

    public void TrackBombLevelExposure(float duration, bool isFirstTime) =>
        TrackExposureWithFirstTime(AnalyticsValues.EXPOSURE_TYPE_BOMB_LEVEL, duration, isFirstTime);

    public void TrackDazzleLevelExposure(float duration, bool isFirstTime) =>
        TrackExposureWithFirstTime(AnalyticsValues.EXPOSURE_TYPE_DAZZLE_LEVEL, duration, isFirstTime);

    public void TrackSkinInterfaceExposure(float duration)
    {
        // Needs no first-time flag, so it does not use TrackExposureWithFirstTime. It reports the
        // session time but not the time since first login.
        long sinceSession = GetTotalTimeSinceGameStart();
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.TIME_SINCE_SESSION_START, sinceSession);
        string json = SerializePropertiesFiltered(props);
        Dispatch("TrackExposure", p => p.TrackExposure(AnalyticsValues.EXPOSURE_TYPE_SKIN_INTERFACE, duration, json));
    }

    private void TrackExposureWithFirstTime(string exposureType, float duration, bool isFirstTime)
    {
        // The two times have different origins. With a first login at 100, another at 500 and the
        // exposure at 530, the session time is 30 and the time since first login is 430. Without
        // any login the second is 0, while the first still counts from initialisation.
        long sinceSession = GetTotalTimeSinceGameStart();
        long sinceFirstLogin = GetTotalPlayTime();
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.IS_FIRST_TIME, isFirstTime);
        props.Add(AnalyticsProperties.TIME_SINCE_SESSION_START, sinceSession);
        props.Add(AnalyticsProperties.TIME_SINCE_FIRST_LOGIN, sinceFirstLogin);
        string json = SerializePropertiesFiltered(props);
        Dispatch("TrackExposure", p => p.TrackExposure(exposureType, duration, json));
    }

    // ---- clicks -------------------------------------------------------------------------------

    public void TrackReturnMainMenuClick(int levelId, int levelIndex)
    {
        var extra = new PropertyMap();
        extra.Add(AnalyticsProperties.LEVEL_ID, levelId);
        extra.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        extra.Add(AnalyticsProperties.LEVEL_MODE, currentUserState.current_level_mode);
        extra.Add(AnalyticsProperties.LEVEL_INTERNAL_ID, currentUserState.current_level_internal_id);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_RETURN_MAIN, extra);
    }

    public void TrackAdRewardClick(string? adType, int levelId, int levelIndex)
    {
        // Known ad types double as the click type. Anything else, null included, is counted as
        // "ad_reward_unknown", so unexpected values share one click counter instead of each
        // opening a new one.
        string clickType = adType is AnalyticsValues.AD_REWARD_TYPE_HINT or AnalyticsValues.AD_REWARD_TYPE_GOLD or AnalyticsValues.AD_REWARD_TYPE_INK
            ? adType
            : "ad_reward_unknown";
        var extra = new PropertyMap();
        // The raw type is sent even when the click type fell back, so an unexpected value remains
        // visible in the event. A null one is dropped by the null filter.
        extra.Add(AnalyticsProperties.AD_REWARD_TYPE, adType);
        // -1 means the ad was not tied to a level. The key has to be skipped here, because the
        // later filter removes nulls only and would let -1 through.
        if (levelId != -1) extra.Add(AnalyticsProperties.LEVEL_ID, levelId);
        if (levelIndex != -1) extra.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        TrackClickWithCount(clickType, extra);
        currentAccumulationData.total_ad_watches++;
        // Counted under the raw adType, not under clickType, so this breakdown can hold names that
        // the click counters group as unknown.
        AccumulationData.Add(currentAccumulationData.ad_watches_by_type, adType, 1);
    }

    public void TrackAdStaminaClick()
    {
        var extra = new PropertyMap();
        // The stamina category name is used both as the reward type in the event and as the key in
        // ad_watches_by_type; the two should stay the same if either is changed.
        extra.Add(AnalyticsProperties.AD_REWARD_TYPE, AnalyticsValues.GOLD_CATEGORY_STAMINA);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_AD_STAMINA, extra);
        currentAccumulationData.total_ad_watches++;
        AccumulationData.Add(currentAccumulationData.ad_watches_by_type, AnalyticsValues.GOLD_CATEGORY_STAMINA, 1);
    }

    public void TrackEquipPersonalizationClick(IDictionary<string, string>? equippedPersonalization)
    {
        // A copy is taken because the dictionary stays in the user state after this call; without
        // it, later edits by the caller would change what is sent. Null becomes an empty
        // dictionary, which passes the null filter, so the event still carries the key.
        var copy = equippedPersonalization is null ? new Dictionary<string, string>() : new Dictionary<string, string>(equippedPersonalization);
        var extra = new PropertyMap();
        extra.Add(AnalyticsProperties.EQUIPPED_PERSONALIZATION, copy);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_EQUIP_PERSONALIZATION, extra);
        currentUserState.equipped_personalization = copy;
    }

    public void TrackEquipDecorationClick(IDictionary<string, bool>? equippedDecorations, IDictionary<string, bool>? equippedBoxes)
    {
        // Both dictionaries are copied for the same reason as in TrackEquipPersonalizationClick:
        // they are kept in the state and reported again at logout.
        var decorations = equippedDecorations is null ? new Dictionary<string, bool>() : new Dictionary<string, bool>(equippedDecorations);
        var boxes = equippedBoxes is null ? new Dictionary<string, bool>() : new Dictionary<string, bool>(equippedBoxes);
        var extra = new PropertyMap();
        extra.Add(AnalyticsProperties.EQUIPPED_DECORATIONS, decorations);
        extra.Add(AnalyticsProperties.EQUIPPED_BOXES, boxes);
        // Not passed by the caller; this is what TrackEquipPersonalizationClick last stored in the
        // state.
        extra.Add(AnalyticsProperties.EQUIPPED_PERSONALIZATION, currentUserState.equipped_personalization);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_EQUIP_DECORATION, extra);
        currentUserState.equipped_decorations = decorations;
        currentUserState.equipped_boxes = boxes;
    }

    public void TrackSettlementRetryClick(int levelId, int levelIndex, int inkConsumed)
    {
        var extra = new PropertyMap();
        extra.Add(AnalyticsProperties.LEVEL_ID, levelId);
        extra.Add(AnalyticsProperties.LEVEL_INDEX, levelIndex);
        extra.Add(AnalyticsProperties.INK_CONSUMED, inkConsumed);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_SETTLEMENT_RETRY, extra);
    }

    public void TrackSkinDrawClick(int goldBefore, int goldAfter, string? result)
    {
        var extra = new PropertyMap();
        extra.Add(AnalyticsProperties.GOLD_BEFORE, goldBefore);
        extra.Add(AnalyticsProperties.GOLD_AFTER, goldAfter);
        // A null result leaves the key out of the JSON. The gold figures are taken as given, and
        // the state's gold_amount is not touched here.
        extra.Add("draw_result", result);
        TrackClickWithCount(AnalyticsValues.CLICK_TYPE_SKIN_DRAW, extra);
    }

    private void TrackClickWithCount(string clickType, PropertyMap? additionalProps)
    {
        var s = currentUserState;
        // Both counters are raised before they are read, so the event includes the current click:
        // the first reports 1. After five clicks in an earlier session, the third click of this
        // one reports 3 for the session and 8 in total. Raising them first also ensures the key
        // exists for the indexer reads below.
        AccumulationData.Add(s.click_count_session, clickType, 1);
        AccumulationData.Add(s.click_count_total, clickType, 1);
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add(AnalyticsProperties.CLICK_TYPE, clickType);
        props.Add(AnalyticsProperties.CLICK_COUNT_SESSION, s.click_count_session[clickType]);
        props.Add(AnalyticsProperties.CLICK_COUNT_TOTAL, s.click_count_total[clickType]);
        // The caller's entries follow the shared ones. Null values may be passed in, since they
        // are removed during serialising.
        if (additionalProps is not null) foreach (var (k, v) in additionalProps) props.Add(k, v);
        string json = SerializePropertiesFiltered(props);
        Dispatch("TrackClick", p => p.TrackClick(clickType, json));
    }

    // ---- player-made levels -------------------------------------------------------------------

    public void TrackCustomLevelCreateStart()
    {
        // No properties are sent. The total counts started creations, so it is not a count of
        // finished levels; publishing has its own counter.
        Dispatch(nameof(TrackCustomLevelCreateStart), p => p.TrackCustomLevelCreate(null));
        currentAccumulationData.total_custom_levels_created++;
    }

    public void TrackCustomLevelPublish(string? levelId, int goldAmount)
    {
        Dispatch(nameof(TrackCustomLevelPublish), p => p.TrackCustomLevelPublish(levelId!, goldAmount, null));
        var a = currentAccumulationData;
        a.total_custom_levels_published++;
        // The publishing cost goes straight into the spending totals. No gold-spent event is sent,
        // and the gold_amount tally stays as it was.
        a.total_gold_spent += goldAmount;
        AccumulationData.Add(a.gold_spent_by_category, AnalyticsValues.GOLD_CATEGORY_CUSTOM_LEVEL, goldAmount);
    }

    public void TrackCustomLevelPlay(string? levelId)
    {
        Dispatch(nameof(TrackCustomLevelPlay), p => p.TrackCustomLevelPlay(levelId!, null));
        currentAccumulationData.total_custom_levels_played++;
    }

    // ---- gold and stamina ---------------------------------------------------------------------

    /// <summary>Reports coins gained. The third argument is accepted for the callers' convenience and not used.</summary>
    public void TrackGoldEarned(int amount, string? source, string? properties = null)
    {
        var a = currentAccumulationData;
        var s = currentUserState;
        // Built before the total is raised, so the amount is added by hand: a total of 100 and a
        // gain of 50 log 150. Moving this line below the increment would count the gain twice in
        // the text.
        string log = F("Gold earned: {0} from {1}, Total earned: {2}", amount, source, a.total_gold_earned + amount);
        // With no coin manager the first argument is null, and Balances works from gold_amount
        // instead. The tally must therefore still hold the old balance here.
        var (before, after) = Balances(CoinManager.Instance?.Coins, s.gold_amount, amount);
        TrackBalanceChange(AnalyticsEvents.GOLD_EARNED, GoldEarnedKeys, amount, source, before, after, log);
        a.total_gold_earned += amount;
        // Stored before SendUserProperties, so the user properties carry the new balance.
        s.gold_amount = after;
        SendUserProperties();
    }

    /// <summary>Reports coins spent on a category ("props", "skins", "custom_level_delivery"). The third argument is not used.</summary>
    public void TrackGoldSpent(int amount, string? category, string? properties = null)
    {
        var a = currentAccumulationData;
        var s = currentUserState;
        string log = F("Gold spent: {0} on {1}, Total spent: {2}", amount, category, a.total_gold_spent + amount);
        // The amount is positive and the sign is turned here. After spending 30 with 70 coins
        // left, the live balance gives 70 - (-30) = 100 before and 70 after; without one, a tally
        // of 100 gives the same pair.
        var (before, after) = Balances(CoinManager.Instance?.Coins, s.gold_amount, -amount);
        TrackBalanceChange(AnalyticsEvents.GOLD_SPENT, GoldSpentKeys, amount, category, before, after, log);
        a.total_gold_spent += amount;
        AccumulationData.Add(a.gold_spent_by_category, category, amount);
        s.gold_amount = after;
        SendUserProperties();
    }

    /// <summary>Reports stamina used (source "level_start"). The third argument is not used.</summary>
    public void TrackStaminaConsumed(int amount, string? source, string? properties = null)
    {
        var a = currentAccumulationData;
        var s = currentUserState;
        var (before, after) = Balances(StaminaManager.Instance?.Current, s.ink_amount, -amount);
        // Comes after Balances because it quotes the remaining stamina, unlike the gold methods,
        // whose log lines quote a running total.
        string log = F("Stamina consumed: {0} for {1}, Remaining: {2}", amount, source, after);
        TrackBalanceChange(AnalyticsEvents.STAMINA_CONSUMED, StaminaConsumedKeys, amount, source, before, after, log);
        a.total_stamina_consumed += amount;
        AccumulationData.Add(a.stamina_consumed_by_source, source, amount);
        s.ink_amount = after;
        SendUserProperties();
    }

    /// <summary>
    /// Reports stamina gained ("time_recover", "purchase", "ad_reward"). The third argument is not used.
    /// <paramref name="staminaBefore"/> is the balance before a gain the cap may have cut short.
    /// </summary>
    public void TrackStaminaRecovered(int amount, string? source, string? properties = null, int? staminaBefore = null)
    {
        var a = currentAccumulationData;
        var s = currentUserState;
        var (before, after) = Balances(StaminaManager.Instance?.Current, s.ink_amount, amount);
        // Replaces the computed "before" when a cap cut the gain short. Going from 28 to a cap of
        // 30 with an amount of 5, the live balance gives 30 - 5 = 25, while the true start is 28.
        // Without a stamina manager the tally pair is kept, so that both figures come from one
        // source. A passed 0 counts as a value; only null is ignored.
        if (staminaBefore is { } b && StaminaManager.Instance is not null) before = b;
        string log = F("Stamina recovered: {0} from {1}, Total: {2}", amount, source, after);
        TrackBalanceChange(AnalyticsEvents.STAMINA_RECOVERED, StaminaRecoveredKeys, amount, source, before, after, log);
        // The totals grow by the amount passed in, even when the balance moved by less because of
        // the cap.
        a.total_stamina_recovered += amount;
        AccumulationData.Add(a.stamina_recovered_by_source, source, amount);
        s.ink_amount = after;
        SendUserProperties();
    }

    /// <summary>The property names of one balance event: the amount, where it came from or went, the balance before and after.</summary>
    private readonly record struct BalanceKeys(string Amount, string Source, string Before, string After);

    /// <summary>
    /// The four sets let one method write all balance events. The two gold sets share their amount
    /// and balance keys and differ only in the source key; the two stamina sets follow the same
    /// pattern.
    /// </summary>
    private static readonly BalanceKeys GoldEarnedKeys = new(AnalyticsProperties.GOLD_AMOUNT, AnalyticsProperties.EARN_SOURCE, AnalyticsProperties.GOLD_BEFORE, AnalyticsProperties.GOLD_AFTER);
    private static readonly BalanceKeys GoldSpentKeys = new(AnalyticsProperties.GOLD_AMOUNT, AnalyticsProperties.SPEND_CATEGORY, AnalyticsProperties.GOLD_BEFORE, AnalyticsProperties.GOLD_AFTER);
    private static readonly BalanceKeys StaminaConsumedKeys = new(AnalyticsProperties.STAMINA_AMOUNT, AnalyticsProperties.CONSUME_SOURCE, AnalyticsProperties.STAMINA_BEFORE, AnalyticsProperties.STAMINA_AFTER);
    private static readonly BalanceKeys StaminaRecoveredKeys = new(AnalyticsProperties.STAMINA_AMOUNT, AnalyticsProperties.RECOVER_SOURCE, AnalyticsProperties.STAMINA_BEFORE, AnalyticsProperties.STAMINA_AFTER);

    /// <summary>Sends one coin or stamina event with the balance before and after the change.</summary>
    private void TrackBalanceChange(string eventName, BalanceKeys keys, int amount, string? source, int before, int after, string log)
    {
        var props = new PropertyMap();
        props.Add(keys.Amount, amount);
        props.Add(keys.Source, source);
        props.Add(keys.Before, before);
        props.Add(keys.After, after);
        TrackCustomEvent(eventName, props, log);
    }

    /// <summary>
    /// The balance before and after a change of <paramref name="delta"/>. Every caller reports right after the
    /// wallet or the stamina changed, so a live balance is the "after"; without one the running tally serves.
    /// </summary>
    private static (int before, int after) Balances(int? live, int tally, int delta) =>
        live is { } now ? (now - delta, now) : (tally, tally + delta);

    // ---- feedback -----------------------------------------------------------------------------

    public void TrackFeedbackSubmitted(IEnumerable<string>? selectedOptions, string? additionalFeedback, string? appVersion, int rewardCoins)
    {
        // Feedback is the one event refused without a user id; other events that carry the id just
        // leave it out when it is null.
        if (string.IsNullOrEmpty(currentUserId))
        {
            Log.Warning("[AnalyticsManager] Cannot track feedback: currentUserId is null or empty");
            return;
        }
        // Made into a list because the options are both counted and joined, and a lazy sequence
        // would otherwise run twice.
        var options = selectedOptions?.ToList() ?? new List<string>();
        string log = F("Feedback submitted: {0} options, additional feedback: {1}, app version: {2}, reward coins: {3}",
            options.Count, additionalFeedback ?? "none", appVersion, rewardCoins);
        var props = new PropertyMap();
        props.Add(AnalyticsProperties.USER_ID, currentUserId);
        props.Add("feedback_options", string.Join(",", options));
        // Missing text is sent as an empty string so that the key stays in the JSON. A null app
        // version is not replaced, so its key is dropped.
        props.Add("extra_feedback_content", additionalFeedback ?? "");
        props.Add("app_version", appVersion);
        props.Add("reward_coins", rewardCoins);
        TrackCustomEvent(AnalyticsEvents.FEEDBACK_SUBMITTED, props, log);
    }

    // ---- user state ---------------------------------------------------------------------------

    public void UpdateUserGold(int goldAmount)
    {
        // Sets the tally outright, overriding what the gold events added up. No gold event is
        // sent, and the earned and spent totals do not move.
        currentUserState.gold_amount = goldAmount;
        SendUserProperties();
    }

    public void UpdateUserInk(int inkAmount)
    {
        currentUserState.ink_amount = inkAmount;
        SendUserProperties();
    }

    public void UpdateUserCurrentLevel(int levelId, int levelIndex, string? levelMode, string? levelInternalId)
    {
        var s = currentUserState;
        s.current_level_id = levelId;
        s.current_level_index = levelIndex;
        // An empty mode or internal id keeps the earlier value, while the id and index are
        // replaced unconditionally. TrackLevelStart differs: it stores whatever it is given, null
        // included.
        if (!string.IsNullOrEmpty(levelMode)) s.current_level_mode = levelMode;
        if (!string.IsNullOrEmpty(levelInternalId)) s.current_level_internal_id = levelInternalId;
        SendUserProperties();
    }

    private void SendUserProperties()
    {
        string json;
        // Serialised once, ahead of the dispatch, so the providers get the same text. If that
        // fails, the update still goes out, with an empty object.
        try { json = currentUserState.ToJson(); }
        catch (Exception ex)
        {
            Log.Error("[AnalyticsManager] Failed to serialize properties: " + ex.Message);
            json = "{}";
        }
        Dispatch("UpdateUserProperties", p => p.UpdateUserProperties(json));
    }

    // ---- times --------------------------------------------------------------------------------

    /// <summary>Seconds since the session started (initialisation or the last login); 0 before.</summary>
    public long GetTotalTimeSinceGameStart() => sessionStartTime == 0 ? 0 : Now - sessionStartTime;

    /// <summary>Seconds since the first login of this run; 0 before it.</summary>
    public long GetTotalPlayTime() => currentUserState.first_login_time == 0 ? 0 : Now - currentUserState.first_login_time;

    // ---- plumbing -----------------------------------------------------------------------------

    private void TrackCustomEvent(string eventName, PropertyMap properties, string? logMessage)
    {
        // Serialising happens even when no provider is registered, so a value that cannot be
        // written is logged in that case too. The optional log line also does not depend on any
        // provider having accepted the event.
        string json = SerializePropertiesFiltered(properties);
        Dispatch("TrackEvent", p => p.TrackEvent(eventName, json));
        if (!string.IsNullOrEmpty(logMessage)) Log.Info("[AnalyticsManager] " + logMessage);
    }

    /// <summary>
    /// Compact JSON of the entries whose value is not null, in order; "{}" (with an error line) when the
    /// map is missing or a value cannot be written, such as a NaN duration.
    /// </summary>
    internal static string SerializePropertiesFiltered(IEnumerable<KeyValuePair<string, object?>>? properties)
    {
        try
        {
            // The null check sits inside the try so that a missing map takes the same route as an
            // unwritable value. The Where filter is lazy and runs while WriteMap reads it, so
            // errors raised during enumeration are caught here as well.
            ArgumentNullException.ThrowIfNull(properties);
            return AnalyticsJson.WriteMap(properties.Where(e => e.Value is not null));
        }
        catch (Exception ex)
        {
            Log.Error("[AnalyticsManager] Failed to serialize properties: " + ex.Message);
            return "{}";
        }
    }

    /// <summary>
    /// Gives the same result as the filtered version: null entries are left out here too.
    /// </summary>
    internal static string SerializeProperties(IEnumerable<KeyValuePair<string, object?>>? properties) => SerializePropertiesFiltered(properties);

    /// <summary>Calls every available provider in registration order; a provider that fails is logged and the rest still run.</summary>
    private void Dispatch(string operation, Action<IAnalyticsProvider> call)
    {
        if (providers.Count == 0) return;
        // Walks a snapshot, because changing the list inside a foreach over it would throw. A
        // provider removed by an earlier one during this pass is still called this time.
        foreach (var p in providers.ToArray())
        {
            try
            {
                // Read inside the try, so a provider whose availability check throws is treated
                // like one whose call fails. An unavailable provider simply misses the event, with
                // no log line.
                if (!p.IsAvailable) continue;
                call(p);
            }
            catch (Exception ex)
            {
                Log.Error("[AnalyticsManager] Provider " + NameOf(p) + " failed in " + operation + ": " + ex.Message);
            }
        }
    }

    /// <summary>
    /// Called from catch blocks, where a second exception would escape to the game code. A provider
    /// whose name getter throws is therefore shown by its type name.
    /// </summary>
    private static string NameOf(IAnalyticsProvider p)
    {
        try { return p.ProviderName; }
        catch { return p.GetType().Name; }
    }

    /// <summary>
    /// The one source of time for the manager. Durations are differences between two of these
    /// readings, so the session start and first login must come from it too.
    /// </summary>
    private static long Now => AnalyticsClock.Now();

    /// <summary>
    /// The invariant culture keeps numbers in log lines the same on every device language. Null
    /// arguments print as nothing, and braces inside an argument, such as in feedback text, are not
    /// read as placeholders.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
