/*
 * Builds the portal, dazzle and bomb grids and carries a press on one of their buttons through to
 * play or to an advert offer. The two Initialize methods fill sideNames and levels in step, so a
 * slot number means the same level in both and in the advert unlock key. A press either hands the
 * level to SceneLoader through StaminaGuard or goes to ShowSideAdOffer, whose confirm button leads
 * to WatchAdToUnlockSide. After a watched video the unlock is stored first; then the portal grid
 * repaints one button, while the other two kinds are rebuilt.
 */
using System.Globalization;
using Ads;
using Analytics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Services;
using Session;

namespace Menus;

/// <summary>
/// The side-list grids of the level grid: portal, dazzle and bomb levels, each a folder of templates sorted by
/// name. Records and first clears follow a level's name; advert unlocks follow its position in the list.
/// </summary>
public sealed partial class LevelSelect
{
    public const string TransportExposureKey = "TransportLevelExposureFirst";
    public const string BombExposureKey = "BombLevelExposureFirst";
    public const string DazzleExposureKey = "DazzleLevelExposureFirst";

    /// <summary>
    /// Replaced as a whole by each side build and matched slot by slot with levels; reordering one
    /// without the other would attach records and unlocks to the wrong button.
    /// </summary>
    private string[] sideNames = Array.Empty<string>();

    /// <summary>The template names of the side list shown, in grid order.</summary>
    public IReadOnlyList<string> SideNames => sideNames;

    /// <summary>
    /// Falls through to Bomb when neither other flag is set, so it means something only while a
    /// side grid is shown.
    /// </summary>
    private int SideKind => isTransportMode ? LevelKinds.Portal : isDazzleMode ? LevelKinds.Dazzle : LevelKinds.Bomb;

    /// <summary>
    /// Portal and dazzle grids: a level opens by a record on the one before it, and its best result
    /// is shown as a percentage.
    /// </summary>
    private void InitializeSideLevels(int kind)
    {
        sideNames = SideLevels.Names(kind);
        string what = (LevelKind.SideOf(kind) ?? LevelKind.Dazzle).Label;
        if (sideNames.Length == 0)
        {
            Log.Warning($"[LevelSelect] 在 {LevelKind.SideOf(kind)?.Folder} 中没有找到{what}关卡预制体");
            levels = Array.Empty<SceneObject?>();
            return;
        }
        levels = new SceneObject?[sideNames.Length];
        for (int t = 0; t < sideNames.Length; t++)
        {
            var b = MakeButton();
            // Without a template or parent no later button could be made either; the remaining
            // slots stay null, which readers of levels have to allow for.
            if (b is null) break;
            levels[t] = b;
            string name = sideNames[t];
            // The first level is open from the start; after that, slot 4 is open by progress once
            // the level in slot 3 has a record of any value.
            bool progress = t == 0 || SideLevels.HasRecord(kind, sideNames[t - 1]);
            bool locked = !testMode && !progress;
            // Kept apart from locked: a level opened by advert is still locked by progress, yet it
            // gets the open face and no badge.
            bool offerAd = locked && !SideLevels.IsAdUnlocked(kind, t);
            SetLook(b, !offerAd);
            SetNumber(b, t + 1);
            float record = SideLevels.Record(kind, name);
            SetRecord(b, float.IsNaN(record) ? null : Percent(record));
            if (offerAd) AddAdUnlockIndicator(b);
            // A for loop has one variable shared by all its closures, so the listener needs its
            // own copy; with t itself every button would report the final count.
            int place = t;
            b.GetComponent<Button>()?.OnClick.AddListener(() => OnSideLevelButtonClick(kind, place, name, locked));
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelSelect] 成功加载 {0} 个{1}关卡按钮", levels.Length, what));
        ReportFirstView(kind);
    }

    /// <summary>
    /// Bomb levels open up to one current index instead of by the previous level's record: with
    /// current at 3, slots 0 to 3 are open and later ones need test mode or an advert unlock.
    /// </summary>
    private void InitializeBombLevels()
    {
        sideNames = SideLevels.Names(LevelKinds.Bomb);
        if (sideNames.Length == 0)
        {
            Log.Warning($"[LevelSelect] 在 {LevelKind.Bomb.Folder} 中没有找到炸弹关卡预制体");
            levels = Array.Empty<SceneObject?>();
            return;
        }
        int current = SideLevels.CurrentIndex(LevelKinds.Bomb, sideNames);
        levels = new SceneObject?[sideNames.Length];
        for (int t = 0; t < sideNames.Length; t++)
        {
            var b = MakeButton();
            if (b is null) break;
            levels[t] = b;
            string name = sideNames[t];
            bool unlocked = t <= current || testMode || SideLevels.IsAdUnlocked(LevelKinds.Bomb, t);
            SetLook(b, unlocked);
            SetNumber(b, t + 1);
            float record = SideLevels.Record(LevelKinds.Bomb, name);
            // Bomb records are shown as a whole number with no percent sign, unlike the portal and
            // dazzle ones; NaN stands for no record and hides the chip.
            SetRecord(b, float.IsNaN(record) ? null : record.ToString("F0", CultureInfo.InvariantCulture));
            if (!unlocked) AddAdUnlockIndicator(b);
            int place = t;
            b.GetComponent<Button>()?.OnClick.AddListener(() => OnBombLevelButtonClick(place, name, !unlocked));
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelSelect] 加载了 {0} 个炸弹关卡", levels.Length));
        ReportFirstView(LevelKinds.Bomb);
    }

    /// <summary>The list's first-view flag (the dazzle one in the engine's preferences) and the exposure event.</summary>
    private static void ReportFirstView(int kind)
    {
        bool first;
        if (kind == LevelKinds.Dazzle)
        {
            first = Prefs.GetInt(DazzleExposureKey, 0) == 0;
            if (first) { Prefs.SetInt(DazzleExposureKey, 1); Prefs.Save(); }
        }
        else
        {
            var key = kind == LevelKinds.Portal ? TransportExposureKey : BombExposureKey;
            var store = Store;
            // With no store the flag reads as 0, so the view is reported as a first one and
            // nothing is written.
            first = (store?.GetInt(key, 0) ?? 0) == 0;
            if (first && store is not null) { store.SetInt(key, 1); store.Save(); }
        }
        var analytics = AnalyticsManager.Instance;
        switch (kind)
        {
            case LevelKinds.Portal: analytics.TrackPortalLevelExposure(0f, first); break;
            case LevelKinds.Bomb: analytics.TrackBombLevelExposure(0f, first); break;
            default: analytics.TrackDazzleLevelExposure(0f, first); break;
        }
    }

    /// <summary>A portal or dazzle level pressed: entered for one stamina when open (cleared or not), else the advert offer.</summary>
    public void OnSideLevelButtonClick(int kind, int t, string name, bool locked)
    {
        // Remembered before the lock check, so a press that ends in the advert offer also becomes
        // the place the grid returns to.
        LevelSelectReturnScroller.Remember(t);
        PlayStart();
        // The locked value was captured when the button was built. Asking for the advert unlock
        // again here lets a level opened since then be entered through the same listener.
        if (locked && !SideLevels.IsAdUnlocked(kind, t)) { ShowSideAdOffer(kind, t); return; }
        if (kind == LevelKinds.Portal) Log.Info($"[LevelSelect] 点击传送门关卡 {t}: {name}");
        // The name is looked up among the folder's own templates, never turned into a path of its own.
        var template = LevelManager.FindSideTemplate(kind, name);
        // Checked before any purchase route is recorded or stamina is asked for, so a name without
        // a template ends in a message and costs nothing.
        if (template is null)
        {
            Log.Error($"[LevelSelect] 找不到关卡预制体: {LevelKind.SideOf(kind)?.Folder}/{name}");
            PopupManager.Instance?.ShowToast(MenuTexts.Get("无法加载关卡: ") + name, 2f);
            return;
        }
        // The route is set before the stamina check because that check may lead to a purchase,
        // which then needs to know the level to continue to.
        if (kind == LevelKinds.Portal) PurchaseConfirmOK.GoTransportLevel(t, name);
        else PurchaseConfirmOK.GoDazzleLevel(t, name);
        StaminaGuard.TryStart(StaminaCostPerEnter, () => SceneLoader.Instance.HandOverSide(LevelKind.SideOf(kind) ?? LevelKind.Dazzle, name));
    }

    public void OnBombLevelButtonClick(int t, string name, bool locked)
    {
        LevelSelectReturnScroller.Remember(t);
        PlayStart();
        if (locked && !SideLevels.IsAdUnlocked(LevelKinds.Bomb, t)) { ShowSideAdOffer(LevelKinds.Bomb, t); return; }
        // Bomb entries record no purchase route: an older one must not be followed after a purchase made here.
        PurchaseConfirmOK.ClearPostAction();
        StaminaGuard.TryStart(StaminaCostPerEnter, () => SceneLoader.Instance.HandOverSide(LevelKind.Bomb, name));
    }

    /// <summary>
    /// The position is zero-based in the unlock key but shown from 1, so slot 4 is offered as level
    /// 5. Cancelling passes no action and leaves the level locked.
    /// </summary>
    private void ShowSideAdOffer(int kind, int t)
    {
        var popup = PopupManager.Instance;
        var (title, message) = kind switch
        {
            LevelKinds.Portal => ("解锁传送门关卡", "观看广告即可提前解锁传送门第 {0} 关！"),
            LevelKinds.Dazzle => ("解锁眼花缭乱关卡", "观看广告即可提前解锁眼花缭乱第 {0} 关！"),
            _ => ("解锁炸弹关卡", "观看广告即可提前解锁炸弹第 {0} 关！"),
        };
        if (popup is null)
        {
            if (kind == LevelKinds.Portal) Log.Warning("[LevelSelect] PopupManager不存在，无法显示传送门广告解锁确认弹窗");
            return;
        }
        popup.ShowPopup(MenuTexts.Get(title), MenuTexts.Format(message, t + 1), MenuTexts.Get("观看广告"), MenuTexts.Get("取消"), () => WatchAdToUnlockSide(kind, t), null);
    }

    public void WatchAdToUnlockSide(int kind, int t)
    {
        var ads = AdManager.Instance;
        if (ads is null)
        {
            if (kind == LevelKinds.Portal) Log.Warning("[LevelSelect] AdManager未实例化");
            return;
        }
        WatchAd(ads, success =>
        {
            if (!success)
            {
                if (kind == LevelKinds.Portal) Log.Info("[LevelSelect] 用户未完整观看广告");
                return;
            }
            var store = Store;
            // Written before the closed check, so a reward earned while the screen was going away
            // is kept; only the repainting below depends on the grid still being there.
            if (store is not null) { store.SetInt(SideLevels.AdUnlockKey(kind, t), 1); store.Save(); }
            if (closed) return;
            if (kind == LevelKinds.Portal)
            {
                RefreshTransportLevelButton(t);
                PopupManager.Instance?.ShowToast(MenuTexts.Format("传送门第 {0} 关已解锁！", t + 1), 2f);
                return;
            }
            RebuildGrid();
        });
    }

    /// <summary>Destroys every button (the endless one too) and builds the side grid again.</summary>
    private void RebuildGrid()
    {
        if (levelsParent is null) return;
        // Runs from the last child down because each immediate destroy shortens the list; counting
        // up would skip children. The old buttons are gone before the new ones are added.
        for (int i = levelsParent.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(levelsParent.Transform.GetChild(i).Owner);
        if (isDazzleMode) InitializeSideLevels(LevelKinds.Dazzle);
        else InitializeBombLevels();
    }

    /// <summary>
    /// Repaints one portal button in place and keeps its listener, which looks up the advert unlock
    /// itself on the next press. Positions outside the list and empty slots are ignored.
    /// </summary>
    public void RefreshTransportLevelButton(int t)
    {
        if (t < 0 || t >= levels.Length || t >= sideNames.Length || levels[t] is not { } b) return;
        // Same rule as in InitializeSideLevels, worked out afresh; the two must stay in agreement
        // or a button would change its look between a refresh and a rebuild.
        bool offerAd = t > 0 && !SideLevels.HasRecord(LevelKinds.Portal, sideNames[t - 1]) && !testMode && !SideLevels.IsAdUnlocked(LevelKinds.Portal, t);
        SetLook(b, !offerAd);
        var button = b.GetComponent<Button>();
        if (button is not null) button.Interactable = true;
        if (!offerAd && Child(b, BadgeName) is { } badge) SceneObject.Destroy(badge);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelSelect] 已刷新传送门关卡按钮 {0} 的状态", t));
    }

    // ---- records the level session stores --------------------------------------------------------

    public static void SaveTransportLevelRecord(string levelName, float record) =>
        LevelManager.SaveSideRecord(LevelKind.Portal, levelName, record);

    public static void SaveDazzleLevelRecord(string levelName, float record) =>
        LevelManager.SaveSideRecord(LevelKind.Dazzle, levelName, record);

    /// <summary>
    /// Completed means that a record exists, whatever its value.
    /// </summary>
    public static bool IsTransportLevelCompleted(string levelName) => SideLevels.HasRecord(LevelKinds.Portal, levelName);
    public static bool IsDazzleLevelCompleted(string levelName) => SideLevels.HasRecord(LevelKinds.Dazzle, levelName);
}
