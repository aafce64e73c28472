/*
 * Runs the mode hub once its buttons, texts and windows are assigned. Creation wires each button
 * to an entry method; enabling and starting both recount the progress texts from the level records
 * and side-level totals. Starting also subscribes the badge to the sign-in manager, and
 * destruction undoes that. Entry methods choose a level, clear the pending purchase route and pass
 * control to the scene loader; side levels go through the stamina guard first. Opening the sign-in
 * window starts a routine that scales its paper part up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Services;
using Session;
using TessorGames.Storage;

namespace Menus;

/// <summary>
/// The mode hub: one button per way of playing, each entering a level directly (the campaign at its last
/// unlocked level not yet cleared, the latest levels, the tutorial, the portal, bomb and dazzle lists) or
/// opening the player's own levels; each shows the player's progress in its mode. It also carries the daily
/// sign-in: a badge while a claim is possible and, for a waiting free claim, the window opening by itself.
/// Before a mode is entered the hub writes "LevelSelectMode", so the level grid later shows that mode's grid.
/// </summary>
public sealed class ModeSelect : Component
{
    /// <summary>
    /// Length of the window at the end of the campaign list. Refresh counts over it and OnLatest
    /// picks from it, so a change moves the shown progress and the entry together.
    /// </summary>
    public const int LatestCount = 20;
    public const float PopDuration = 0.3f;

    public Button? mainlineBtn, tutorialBtn, customLevelBtn, latestLevelsBtn, transportBtn, bombBtn, dazzleBtn, signInBtn, moreBtn;
    public SceneObject? signInUI, signInBadge, moreUI;
    public UiText? mainlineProgressText, latestLevelsProgressText, transportLevelsProgressText, bombLevelsProgressText, dazzleLevelsProgressText;

    /// <summary>
    /// The manager actually subscribed to, kept so that OnDestroy detaches from that same object
    /// whatever Instance returns by then.
    /// </summary>
    private SignInManager? subscribed;

    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;

    /// <summary>
    /// Button fields must be assigned before this runs, because Wire passes over null ones and
    /// nothing wires them later.
    /// </summary>
    protected override void OnCreate()
    {
        Wire(mainlineBtn, OnMainline);
        Wire(latestLevelsBtn, OnLatest);
        Wire(tutorialBtn, OnTutorial);
        Wire(transportBtn, () => EnterSide(LevelKinds.Portal));
        Wire(bombBtn, () => EnterSide(LevelKinds.Bomb));
        Wire(dazzleBtn, () => EnterSide(LevelKinds.Dazzle));
        Wire(customLevelBtn, () => SceneLoader.Instance.LoadCustomLevelSelect());
        Wire(signInBtn, ShowSignInUI);
        Wire(moreBtn, () => moreUI?.SetActive(true));
    }

    private static void Wire(Button? b, Action action)
    {
        if (b is null) return;
        // Drops listeners added earlier, so one click runs one action; an extra listener has to be
        // added after this point.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() =>
        {
            var a = AudioManager.Instance;
            a.PlaySfx(a.start);
            action();
        });
    }

    protected override void OnEnable() => Refresh();

    protected override void OnStart()
    {
        Refresh();
        var signIn = SignInManager.Instance;
        if (signIn is null) return;
        subscribed = signIn;
        signIn.OnSignInStateChanged += RefreshBadge;
        // Only a free claim opens the window by itself; a claim by ad just lights the badge.
        if (signInUI is not null && signIn.GetSignInState() == SignInState.CanSignFree) StartRoutine(OpenSignInNextFrame());
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnSignInStateChanged -= RefreshBadge;
        subscribed = null;
    }

    private IEnumerator OpenSignInNextFrame()
    {
        yield return null;
        ShowSignInUI();
    }

    // ---- entries ------------------------------------------------------------------------------

    private static void SetMode(int mode, bool latestEntered = false)
    {
        // Without a store the mode is simply not recorded and the caller still enters its level.
        // Both keys are written before the single Save.
        var store = Store;
        if (store is null) return;
        store.SetInt(SceneLoader.LevelSelectModeKey, mode);
        if (latestEntered) store.SetInt(LevelSelect.LatestEnteredKey, 1);
        store.Save();
    }

    private static void OnMainline()
    {
        SetMode(LevelSelect.ModeMain);
        var loader = SceneLoader.Instance;
        // The hub records no purchase route: a stale one from another screen must not be followed.
        PurchaseConfirmOK.ClearPostAction();
        loader.EnterCampaignLevelDirect(loader.GetLastUnlockedNotClearedCampaignLevel());
    }

    private static void OnLatest()
    {
        SetMode(LevelSelect.ModeLatest, latestEntered: true);
        var loader = SceneLoader.Instance;
        PurchaseConfirmOK.ClearPostAction();
        loader.EnterCampaignLevelDirect(loader.GetLastUnlockedNotClearedInLatestLevels(LatestCount));
    }

    /// <summary>
    /// Unlike the campaign entries, this leaves the stored grid mode as it was.
    /// </summary>
    private static void OnTutorial()
    {
        var loader = SceneLoader.Instance;
        PurchaseConfirmOK.ClearPostAction();
        loader.StartTutorialLevel(loader.GetFirstUnclearedTutorialLevel());
    }

    private static void EnterSide(int kind)
    {
        // A null name means there is no level to enter, so the click ends here before the purchase
        // route or stamina is touched.
        var name = SideLevels.PickForHub(kind);
        if (name is null) return;
        PurchaseConfirmOK.ClearPostAction();
        // The mode is written inside the callback, so it changes only if the guard goes on to run
        // it.
        StaminaGuard.TryStart(1, () =>
        {
            var side = LevelKind.SideOf(kind) ?? LevelKind.Dazzle;
            var store = Store;
            store?.SetInt(SceneLoader.LevelSelectModeKey, side.GridMode ?? LevelSelect.ModeDazzle);
            SceneLoader.Instance.HandOverSide(side, name);
        });
    }

    // ---- progress and badge -----------------------------------------------------------------

    public void Refresh()
    {
        var loader = SceneLoader.Instance;
        int n = loader.levelsSize;
        // A record of NaN marks a level without a result, so the count takes the others. Math.Max
        // keeps Enumerable.Range from throwing on a negative size.
        if (mainlineProgressText is not null)
            mainlineProgressText.Text = Ratio(Enumerable.Range(0, Math.Max(n, 0)).Count(i => !float.IsNaN(loader.GetLevelRecord(i))), n);
        if (latestLevelsProgressText is not null)
        {
            // With 50 levels first is 30, so indices 30 to 49 are counted and the text ends in
            // "/20". With 12 levels first is 0 and it ends in "/12".
            int first = Math.Max(0, n - LatestCount);
            latestLevelsProgressText.Text = Ratio(Enumerable.Range(first, Math.Max(0, n - first)).Count(i => !float.IsNaN(loader.GetLevelRecord(i))), Math.Min(n, LatestCount));
        }
        SideText(transportLevelsProgressText, LevelKinds.Portal);
        SideText(bombLevelsProgressText, LevelKinds.Bomb);
        SideText(dazzleLevelsProgressText, LevelKinds.Dazzle);
        RefreshBadge();
    }

    private static void SideText(UiText? text, int kind)
    {
        if (text is null) return;
        var (done, total) = SideLevels.Progress(kind);
        text.Text = Ratio(done, total);
    }

    private static string Ratio(int a, int b) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);

    /// <summary>
    /// Called by Refresh and by the manager's state event, so the badge follows a claim while the
    /// hub stays open.
    /// </summary>
    public void RefreshBadge()
    {
        var signIn = SignInManager.Instance;
        if (signInBadge is null || signIn is null) return;
        var state = signIn.GetSignInState();
        signInBadge.SetActive(state is SignInState.CanSignFree or SignInState.CanSignAd);
    }

    // ---- sign-in window -----------------------------------------------------------------------

    public void ShowSignInUI()
    {
        if (signInUI is null) return;
        signInUI.SetActive(true);
        SceneObject? part = null;
        // Takes the first direct child whose name contains "plane" in any case, such as
        // "WindowPlane", so a dim layer before it is not scaled. Failing that, the first child is
        // used, then the window itself if it has a RectBox.
        foreach (var child in signInUI.Transform.Children)
            if (child.Owner.Name.ToLowerInvariant().Contains("plane", StringComparison.Ordinal)) { part = child.Owner; break; }
        if (part is null && signInUI.Transform.ChildCount > 0) part = signInUI.Transform.GetChild(0).Owner;
        var target = part ?? (signInUI.GetComponent<RectBox>() is not null ? signInUI : null);
        if (target is not null) StartRoutine(PopIn(target.Transform));
    }

    /// <summary>The value of the scale-up curve at <paramref name="elapsed"/> seconds (an overshooting ease, cut at 1).</summary>
    public static float PopScale(float elapsed)
    {
        // The curve starts at 0: 1 - 2.70158 + 1.70158. At 0.06 s u is -0.8 and the result about
        // 0.71; at 0.15 s the raw value is about 1.09 and is clamped to 1. The clamp holds from
        // roughly 0.11 s, so the overshoot is never seen.
        if (elapsed >= PopDuration) return 1f;
        float u = elapsed / PopDuration - 1f;
        return Math.Clamp(1f + 2.70158f * u * u * u + 1.70158f * u * u, 0f, 1f);
    }

    private static IEnumerator PopIn(Transform t)
    {
        t.LocalScale = Vector2.Zero;
        float elapsed = 0f;
        while (true)
        {
            // Time is added before the first yield, so the first scale set after zero already
            // includes this frame's delta.
            elapsed += Time.DeltaTime;
            if (elapsed >= PopDuration) break;
            float f = PopScale(elapsed);
            t.LocalScale = new Vector2(f, f);
            yield return null;
        }
        // Sets full size exactly, whatever the last step left behind.
        t.LocalScale = Vector2.One;
    }
}
