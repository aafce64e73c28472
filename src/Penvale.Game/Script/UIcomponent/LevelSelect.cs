/*
 * Runs the level selection screen: OnStart reads the stored mode, works out the range to show,
 * builds the grid and then scrolls it. Campaign buttons use two numbers, the slot d in levels and
 * the campaign index i, related by i = displayStartIndex + d; records, unlock keys and the
 * remembered level use i. A press asks IsUnlocked again and then loads a cleared level directly,
 * goes through StaminaGuard for an uncleared one, or offers a video. WatchAd is shared with the
 * side grids, and its answers may arrive after the screen is destroyed, which the closed flag
 * tells them.
 */
using System.Globalization;
using System.Numerics;
using Ads;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Services;
using Session;
using TessorGames.Storage;
using Ui;

namespace Menus;

/// <summary>
/// The level grid of the "LevelSelect" scene. "LevelSelectMode" chooses the grid: the campaign's main line,
/// its latest levels, or one of the side lists (LevelSelect.Side.cs). Each level gets a button showing its
/// number, whether it is open and its best record; a locked level can be opened by a rewarded video, a
/// level not yet cleared costs one stamina to enter, endless play gets its button once the campaign is
/// finished, and the grid scrolls back to the level chosen last.
/// </summary>
public sealed partial class LevelSelect : Component
{
    /// <summary>
    /// These numbers are what is kept under LevelSelectModeKey, so changing one changes what a
    /// saved choice opens. A value outside the list shows the main line.
    /// </summary>
    public const int ModeMain = 0, ModeLatest = 1, ModePortal = 2, ModeBomb = 3, ModeDazzle = 4;
    public const string LatestEnteredKey = "LatestLevelsEnteredOnce";
    public const int StaminaCostPerEnter = 1;
    /// <summary>
    /// The three names below are how a button's parts are found again by Child. The template and
    /// the badge are built with the same constants, and a part under another name would simply not
    /// be updated.
    /// </summary>
    public const string RecordChild = "Record";
    public const string BadgeName = "AdUnlockIndicator";
    public const string LockIconName = "LockIcon";

    public SceneObject? levelsParent;
    public Button? backButton;
    public TemplateBuilder? levelButton;
    public Sprite? unlockedButton;
    public Sprite? lockedButton;
    public Sprite? adUnlockIcon;
    public TemplateBuilder? endlessButton;
    public string playSceneName = SceneLoader.PlaySceneName;
    public UiText? levelTypeText;
    public bool testMode;
    public int latestLevelsCount = 20;

    public int levelsSize;
    /// <summary>
    /// Indexed by slot in the grid, not by campaign level. A slot is null when its button could not
    /// be made, and the endless button is not in here.
    /// </summary>
    public SceneObject?[] levels = Array.Empty<SceneObject?>();
    /// <summary>
    /// OnStart sets these from one stored number, so at most one is true; all false means the main
    /// line.
    /// </summary>
    public bool isLatestLevelsMode, isTransportMode, isBombMode, isDazzleMode;
    /// <summary>
    /// Both ends are inclusive campaign indexes. Side modes do not set them, so the start stays 0
    /// unless assigned elsewhere, and slot and list position are then the same.
    /// </summary>
    public int displayStartIndex, displayEndIndex;

    /// <summary>
    /// Set on destroy and read by advert answers, which must still store the unlock but no longer
    /// touch the buttons.
    /// </summary>
    private bool closed;

    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;

    /// <summary>The grid shown: one of the mode numbers.</summary>
    public int Mode => isLatestLevelsMode ? ModeLatest : isTransportMode ? ModePortal : isBombMode ? ModeBomb : isDazzleMode ? ModeDazzle : ModeMain;

    protected override void OnStart()
    {
        if (backButton is not null)
        {
            // Clears whatever was attached before, so that one press runs OnBack once.
            backButton.OnClick.RemoveAllListeners();
            backButton.OnClick.AddListener(OnBack);
        }
        var loader = SceneLoader.Instance;
        levelsSize = loader.levelsSize;
        loader.currentMode = SceneLoader.RouteMode.Campaign;
        // A missing store or key gives 0, the main line.
        int mode = Store?.GetInt(SceneLoader.LevelSelectModeKey, 0) ?? 0;
        isLatestLevelsMode = mode == ModeLatest;
        isTransportMode = mode == ModePortal;
        isBombMode = mode == ModeBomb;
        isDazzleMode = mode == ModeDazzle;
        if (!isTransportMode && !isBombMode && !isDazzleMode)
        {
            // With 50 levels and a count of 20 the latest view runs from 30 to 49; with only 12
            // levels the lower bound keeps the start at 0.
            displayStartIndex = isLatestLevelsMode ? Math.Max(0, levelsSize - latestLevelsCount) : 0;
            displayEndIndex = levelsSize - 1;
        }
        if (levelTypeText is not null)
        {
            string title = isTransportMode ? "传送门关卡" : isBombMode ? "炸弹关卡" : isDazzleMode ? "眼花缭乱关卡" : isLatestLevelsMode ? "最新关卡" : "主线关卡";
            levelTypeText.Text = title;
            // A title kept in the current language follows the grid's own key from now on.
            if (levelTypeText.GetComponent<SessionLabel>() is { } label) { label.key = title; label.Apply(); }
        }
        // The grid has to exist before the scroll, since ProperPlace measures against levels and,
        // for side grids, sideNames.
        BuildGrid();
        AutoScrollToProperLevel();
    }

    protected override void OnDestroy()
    {
        closed = true;
        // A video still loading when the screen goes must not leave its overlay over the next screen.
        PopupManager.Instance?.HideLoading();
    }

    private void BuildGrid()
    {
        if (isTransportMode) InitializeSideLevels(LevelKinds.Portal);
        else if (isDazzleMode) InitializeSideLevels(LevelKinds.Dazzle);
        else if (isBombMode) InitializeBombLevels();
        else
        {
            // The end is inclusive, hence the + 1: 30 to 49 gives 20 slots. With no levels the end
            // is -1 and the result is an empty array.
            levels = new SceneObject?[Math.Max(0, displayEndIndex - displayStartIndex + 1)];
            InitializeLevels();
        }
        // Comes last so that the endless button is added after the level buttons.
        CreateEndlessButtonIfUnlocked();
    }

    // ---- campaign grid ------------------------------------------------------------------------

    public bool IsLevelUnlockedByProgress(int i)
    {
        if (i == 0) return true;
        if (testMode) return true;
        // The latest view has to have an entry point, so its first level is open there even if the
        // campaign has not reached it.
        if (isLatestLevelsMode && i == displayStartIndex) return true;
        var loader = SceneLoader.Instance;
        // Once LatestEnteredKey is 1, that same level is open outside the latest view too: with 50
        // levels and a count of 20 this is index 30.
        if (i == Math.Max(0, loader.levelsSize - latestLevelsCount) && Store?.GetInt(LatestEnteredKey, 0) == 1) return true;
        // NaN means no record, so any record on the previous level, however low, opens this one.
        // Index 0 has returned earlier, so i - 1 is not negative here.
        return !float.IsNaN(loader.GetLevelRecord(i - 1));
    }

    public static bool IsLevelUnlockedByAd(int i) => Store?.GetInt(SceneLoader.LEVEL_UNLOCK_AD_KEY_PREFIX + i, 0) == 1;

    public bool IsUnlocked(int i) => IsLevelUnlockedByProgress(i) || IsLevelUnlockedByAd(i);

    private void InitializeLevels()
    {
        for (int d = 0; d < levels.Length; d++)
        {
            // Declared inside the loop, so each listener captures its own campaign index rather
            // than a shared one.
            int i = displayStartIndex + d;
            bool unlocked = IsUnlocked(i);
            var b = MakeButton();
            if (b is null) return;
            levels[d] = b;
            SetLook(b, unlocked);
            SetLevelText(d, i);
            if (!unlocked) AddAdUnlockIndicator(b);
            b.GetComponent<Button>()?.OnClick.AddListener(() => OnLevelButtonClick(i));
        }
    }

    private SceneObject? MakeButton()
    {
        if (levelButton is null || levelsParent is null) return null;
        var b = ResourceStore.Instantiate(levelButton, levelsParent);
        var button = b.GetComponent<Button>();
        if (button is not null) button.Interactable = true;
        return b;
    }

    /// <summary>The open or locked face of a button: its background image, and the padlock and number colour that go with it.</summary>
    private void SetLook(SceneObject b, bool open)
    {
        var img = b.GetComponent<UiImage>();
        if (img is not null) img.Sprite = open ? unlockedButton : lockedButton;
        var lockIcon = Child(b, LockIconName);
        lockIcon?.SetActive(!open);
        // Takes the first text under the button, which is the number because the template adds it
        // before the record chip. A text placed ahead of it would be coloured and renumbered
        // instead.
        var number = b.GetComponentInChildren<UiText>(includeInactive: true);
        if (number is not null) number.Color = open ? Palette.Ink : new Color(0.45f, 0.43f, 0.40f);
    }

    private static SceneObject? Child(SceneObject b, string name)
    {
        // Looks at direct children only and returns the first match, or null when the part is
        // absent.
        foreach (var c in b.Transform.Children) if (c.Owner.Name == name) return c.Owner;
        return null;
    }

    /// <summary>The number (the campaign level's own, also in the latest view) and the record, when there is one.</summary>
    public void SetLevelText(int d, int i)
    {
        var b = levels[d];
        if (b is null) return;
        SetNumber(b, i + 1);
        float record = SceneLoader.Instance.GetLevelRecord(i);
        SetRecord(b, float.IsNaN(record) ? null : Percent(record));
    }

    private static void SetNumber(SceneObject b, int number)
    {
        b.Name = "Level_" + number.ToString(CultureInfo.InvariantCulture);
        var t = b.GetComponentInChildren<UiText>(includeInactive: true);
        if (t is not null) t.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A null text hides the chip; any other text shows it. The text search includes inactive
    /// objects, so it does not depend on the chip's state.
    /// </summary>
    private static void SetRecord(SceneObject b, string? text)
    {
        var record = Child(b, RecordChild);
        if (record is null) return;
        record.SetActive(text is not null);
        if (text is null) return;
        var t = record.GetComponentInChildren<UiText>(includeInactive: true);
        if (t is not null) t.Text = text;
    }

    /// <summary>
    /// One decimal with a point in every culture: 87.5 gives "87.5%" and 100 gives "100.0%".
    /// </summary>
    public static string Percent(float record) => record.ToString("F1", CultureInfo.InvariantCulture) + "%";

    /// <summary>The badge of a level an advert can open: 80 x 80 at (60, 60); plain yellow without an icon.</summary>
    public void AddAdUnlockIndicator(SceneObject b)
    {
        // Named with BadgeName so that the refresh methods can find and remove it once the level
        // is open.
        var badge = UiBuild.Box(BadgeName, b, new Vector2(80, 80), new Vector2(60, 60)).Owner;
        var icon = UiBuild.Box("AdIcon", badge, new Vector2(80, 80)).Owner;
        if (adUnlockIcon is null) Log.Warning("[LevelSelect] 未设置广告解锁图标");
        icon.AddComponent<UiImage>(i =>
        {
            i.Sprite = adUnlockIcon;
            i.Color = adUnlockIcon is null ? new Color(1f, 0.92156863f, 0.015686275f, 1f) : Color.White;
            i.RaycastTarget = false;
        });
    }

    public void OnLevelButtonClick(int i)
    {
        // Asked again at the press instead of being captured at build time, so a level opened by a
        // video can be entered without new listeners.
        bool unlocked = IsUnlocked(i);
        LevelSelectReturnScroller.Remember(i);
        PlayStart();
        if (!unlocked) { ShowAdUnlockConfirmation(i); return; }
        var loader = SceneLoader.Instance;
        // A cleared level is loaded at once, with no stamina asked for and no purchase route
        // recorded.
        if (!float.IsNaN(loader.GetLevelRecord(i))) { loader.LoadGameLevel(i); return; }
        // Recorded before the stamina check, so that a purchase made there can carry on to this
        // level.
        PurchaseConfirmOK.GoLevelAfterPurchase(i);
        StaminaGuard.TryStart(StaminaCostPerEnter, () => loader.LoadGameLevel(i));
    }

    private static void PlayStart()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.start);
    }

    public void ShowAdUnlockConfirmation(int i)
    {
        var popup = PopupManager.Instance;
        if (popup is null) { Log.Warning("[LevelSelect] PopupManager不存在，无法显示广告解锁确认弹窗"); return; }
        popup.ShowPopup(MenuTexts.Get("解锁关卡"), MenuTexts.Format("观看广告即可提前解锁第 {0} 关！", i + 1), MenuTexts.Get("观看广告"), MenuTexts.Get("取消"), () => WatchAdToUnlockLevel(i), null);
    }

    public void WatchAdToUnlockLevel(int i)
    {
        var ads = AdManager.Instance;
        if (ads is null) { Log.Warning("[LevelSelect] AdManager未实例化"); return; }
        WatchAd(ads, success =>
        {
            if (!success) { Log.Info("[LevelSelect] 用户未完整观看广告"); return; }
            var store = Store;
            // Stored before the grid is considered, so the unlock holds even if the screen has
            // closed; IsLevelUnlockedByAd reads this same key.
            if (store is not null) { store.SetInt(SceneLoader.LEVEL_UNLOCK_AD_KEY_PREFIX + i, 1); store.Save(); }
            if (!closed) RefreshLevelButton(i);
            PopupManager.Instance?.ShowToast(MenuTexts.Format("第 {0} 关已解锁！", i + 1), 2f);
        });
    }

    /// <summary>
    /// Shows the loading overlay, plays a video and hands its answer on once, also when the grid closed
    /// meanwhile: the unlock is stored whatever screen the player is on (the answer's own code skips the grid).
    /// </summary>
    private void WatchAd(AdManager ads, Action<bool> onAnswer)
    {
        PopupManager.Instance?.ShowLoading(MenuTexts.Get("正在加载广告..."));
        RewardedVideo.Watch(nameof(LevelSelect), success =>
        {
            // The overlay goes before the answer is handled, whether the video succeeded or not,
            // so it does not stay over the toast or the grid.
            PopupManager.Instance?.HideLoading();
            onAnswer(success);
        });
    }

    public void RefreshLevelButton(int i)
    {
        if (i < displayStartIndex || i > displayEndIndex) return;
        // Turns the campaign index into a slot: in a grid starting at 30, level index 33 is slot
        // 3. Indexes outside the shown range have already returned.
        int d = i - displayStartIndex;
        if (d < 0 || d >= levels.Length || levels[d] is not { } b) return;
        bool unlocked = IsUnlocked(i);
        SetLook(b, unlocked);
        var button = b.GetComponent<Button>();
        if (button is not null) button.Interactable = true;
        SetLevelText(d, i);
        if (unlocked && Child(b, BadgeName) is { } badge) SceneObject.Destroy(badge);
    }

    // ---- endless --------------------------------------------------------------------------------

    private void CreateEndlessButtonIfUnlocked()
    {
        var store = Store;
        bool flag = store?.GetInt(LevelManager.EndlessUnlockedKey, 0) == 1;
        var loader = SceneLoader.Instance;
        // Without levels there is no last one to ask about, and the index would be -1.
        if (loader.levelsSize >= 1)
        {
            bool lastCleared = !float.IsNaN(loader.GetLevelRecord(loader.levelsSize - 1));
            // The flag is saved the first time the last level is seen cleared. From then on it
            // alone is enough, so endless play stays available if the campaign grows.
            if (lastCleared && !flag && store is not null) { store.SetInt(LevelManager.EndlessUnlockedKey, 1); store.Save(); flag = true; }
        }
        if (!flag) return;
        // Falls back to the ordinary level template, which is why the number is overwritten and
        // the record hidden below.
        var template = endlessButton ?? levelButton;
        if (template is null || levelsParent is null) return;
        var b = ResourceStore.Instantiate(template, levelsParent);
        b.Name = "EndlessButton";
        SetLook(b, true);
        var t = b.GetComponentInChildren<UiText>(includeInactive: true);
        if (t is not null) t.Text = "∞";
        SetRecord(b, null);
        var button = b.GetComponent<Button>();
        if (button is not null) { button.Interactable = true; button.OnClick.AddListener(EnterEndless); }
    }

    public void EnterEndless()
    {
        Log.Info("[LevelSelect] 无尽模式按钮被点击");
        PlayStart();
        // Set before stamina is looked at, so a purchase made from the panel can continue into
        // endless play; it is cleared again once the entry is paid here.
        PurchaseConfirmOK.GoEndlessAfterPurchase(playSceneName);
        var stamina = StaminaManager.Instance;
        if (stamina is not null && stamina.Current <= 0)
        {
            var panel = StaminaPanel.Instance;
            if (panel is not null) panel.Open();
            else Log.Warning("[LevelSelect] 体力不足，但未找到 StaminaPanel 实例。");
            return;
        }
        if (stamina is not null && stamina.TryConsume(1))
        {
            PurchaseConfirmOK.ClearPostAction();
            EntryTicket.MarkPaid();
            // The pending flag is saved before the scene load, so it is already in the store when
            // the play scene starts.
            var store = Store;
            if (store is not null) { store.SetInt(LevelManager.PendingEndlessKey, 1); store.Save(); }
            Engine.Current.Scenes.Load(playSceneName);
            return;
        }
        // Reached when there is no stamina manager or when consuming failed despite a positive
        // count; the scene is not loaded in either case.
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[LevelSelect] 体力显示足够但消费失败 - StaminaManager: {0}, 当前体力: {1}, 需要: {2}",
            stamina is not null ? "存在" : "不存在", stamina is not null ? stamina.Current.ToString(CultureInfo.InvariantCulture) : "N/A", 1));
    }

    // ---- back and scroll --------------------------------------------------------------------------

    public void OnBack()
    {
        PopupManager.Instance?.HideLoading();
        var store = Store;
        // Forgets the chosen grid, so a later opening without a new choice shows the main line.
        if (store is not null) { store.DeleteKey(SceneLoader.LevelSelectModeKey); store.Save(); }
        SceneLoader.Instance.LoadModeSelect();
        var a = AudioManager.Instance;
        a.PlaySfx(a.button);
    }

    /// <summary>Scrolls to the level chosen last when it is in this grid, else to the highest open level.</summary>
    public void AutoScrollToProperLevel()
    {
        var scroller = SceneObject.FindObjectOfType<LevelSelectReturnScroller>();
        if (scroller is null) return;
        scroller.ScrollTo(ProperPlace());
    }

    /// <summary>The place the grid scrolls to when it opens.</summary>
    public int ProperPlace()
    {
        var store = Store;
        if (store is not null && store.HasKey(LevelSelectReturnScroller.LastKey))
        {
            int stored = store.GetInt(LevelSelectReturnScroller.LastKey, -1);
            // Converts the stored level to a slot: with a start of 30, a stored 33 gives 3, while
            // a stored 10 gives -20 and falls through to the search below.
            int r = stored - displayStartIndex;
            if (r >= 0 && stored != -1 && r < levels.Length) return Math.Clamp(r, 0, levels.Length - 1);
        }
        // Searches from the end, so the first hit is the highest open slot, even when locked
        // levels lie before it. An empty grid gives 0.
        for (int d = levels.Length - 1; d >= 0; d--)
            if (PlaceUnlocked(d)) return d;
        return 0;
    }

    /// <summary>
    /// Side grids compare the slot with their list's current index or its advert unlock; campaign
    /// grids first turn the slot into a campaign index.
    /// </summary>
    private bool PlaceUnlocked(int d)
    {
        if (isTransportMode || isDazzleMode || isBombMode)
        {
            int kind = SideKind;
            return d <= SideLevels.CurrentIndex(kind, sideNames) || SideLevels.IsAdUnlocked(kind, d);
        }
        return IsUnlocked(displayStartIndex + d);
    }
}
