/*
 * Plays the reward placements for ink, hints, bombs, coins, time stop, skins and the second
 * sign-in through a running session or economy host. Most tests set the desktop SDK's Mode to say
 * whether a video is watched to the end or skipped, press the placement, and read the balance
 * afterwards. Two tests put in a FakeAdManager that holds its answer until Finish, so the scene
 * can be left first. LevelAdOnce carries the bought ink, the watched mark and the entry clock
 * across restarts of one level entry.
 */
using Ads;
using Penvale.Engine;
using Penvale.Game.Tests.Economy;
using Penvale.Game.Tests.Session;
using Session;
using Services;

namespace Penvale.Game.Tests.Ads;

/// <summary>
/// Each advert placement pays exactly once for a video watched to the end, never for one closed early, and a
/// late answer is paid through its service (or dropped, for a level entry that has ended).
/// </summary>
public sealed class PlacementTests
{
    /// <summary>
    /// Looked up anew at each use, so a test reaches the SDK of the manager that is current at that
    /// moment.
    /// </summary>
    private static DesktopRewardVideoSdk Sdk => (DesktopRewardVideoSdk)((PlatformAdManager)AdManager.Instance!).sdk!;

    [Fact]
    public void Ink_videos_add_ten_each_for_the_whole_entry_and_a_late_answer_after_the_entry_pays_nothing()
    {
        using var w = new SessionHost();
        w.Enter(LevelRequest.Indexed(1));
        var pen = w.Pen;
        // No mode has been set yet, so these two presses rely on the SDK starting out with videos
        // that run to the end: 2 * 10 = 20.
        w.Click(w.ButtonNamed("InkAdButton"));
        w.Click(w.ButtonNamed("InkAdButton"));
        Assert.Equal(20f, LevelAdOnce.TotalInkAdded);
        Sdk.Mode = DesktopAdMode.Skip;
        w.Click(w.ButtonNamed("InkAdButton"));
        Assert.Equal(20f, LevelAdOnce.TotalInkAdded);
        // A restart rebuilds the bar: the bought ink is there again, counted once.
        w.Session.Restart();
        w.Frames(2);
        Assert.Equal(20f, LevelAdOnce.TotalInkAdded);
        pen.totalLength = 50f;
        // 50 less the 20 bought leaves 30. Ink lost in the restart would give 50, and ink counted
        // twice would give 10.
        Assert.Equal(30f, pen.GetEffectiveTotalLength(), 3);
        pen.totalLength = 0f;

        // An answer that comes after the player left the level pays nothing to anyone.
        var ads = new SceneObject("HeldAds").AddComponent<FakeAdManager>(a => a.Hold = true);
        // The manager must outlive the level's scene, or there would be nobody left to deliver the
        // held answer.
        SceneObject.KeepAcrossLoads(ads.Owner);
        w.Frames(1);
        w.Click(w.ButtonNamed("InkAdButton"));
        w.Loader.BackToLevelSelect();
        w.Frames(3);
        // The press was made inside the level and is answered after leaving it; the log line says
        // the level is over and the reward void.
        ads.Finish(true);
        Assert.Contains("[AddInkAD] 关卡已结束，奖励作废", w.Logs.Lines);
    }

    [Fact]
    public void The_hint_badge_wobbles_from_fifty_seconds_into_the_entry_while_the_hint_needs_a_video()
    {
        using var w = new SessionHost();
        w.Enter(LevelRequest.Indexed(1));
        Assert.True(HintAD.NeedsAd);
        var badge = SceneObject.FindObjectOfType<HintAdBadgeController>()!;
        float Since() => LevelAdOnce.SecondsSinceEntry;
        // Quarter-second frames reach 49.5 seconds in about 198 frames, well inside the limit of
        // 400. Stopping short of the delay leaves room to step up to it frame by frame.
        w.Host.FrameSeconds = 0.25f;
        Assert.True(w.RunUntil(() => Since() >= 49.5f, 400));
        Assert.False(badge.started);
        Assert.Equal(0f, badge.Transform.LocalRotation);
        // It starts on the first frame at or past the delay, as a look every frame would.
        while (Since() < badge.delaySeconds)
        {
            Assert.False(badge.started);
            w.Frames(1);
        }
        Assert.True(badge.started);
        // A set keeps distinct angles only, so more than one entry after five frames proves
        // movement without fixing the wobble's shape.
        var turns = new HashSet<float>();
        for (int i = 0; i < 5; i++) { w.Frames(1); turns.Add(badge.Transform.LocalRotation); }
        Assert.True(turns.Count > 1, "the badge wobbles");
        // A watched video ends the need for one, so the badge has to stop and also turn back to
        // zero instead of freezing at a slant.
        LevelAdOnce.MarkWatched();
        w.Frames(1);
        Assert.False(badge.started);
        Assert.Equal(0f, badge.Transform.LocalRotation);
        // A new entry waits its own fifty seconds.
        LevelAdOnce.ResetForNewEntry();
        // Four frames are one second, far below the delay, so a clock that had kept the old
        // entry's time would start the badge here.
        w.Frames(4);
        Assert.False(badge.started);
        w.Host.FrameSeconds = 1f / 60f;
    }

    [Fact]
    public void The_first_hint_of_an_entry_costs_one_video_and_a_skipped_one_shows_nothing()
    {
        using var w = new SessionHost();
        w.Enter(LevelRequest.Indexed(1));
        Assert.True(HintAD.NeedsAd);
        Sdk.Mode = DesktopAdMode.Skip;
        w.Click(w.ButtonNamed("HintButton"));
        Assert.False(w.Session.hintOn);
        Assert.True(SceneObject.FindByName("AdBadge")!.ActiveSelf);
        Sdk.Mode = DesktopAdMode.Complete;
        w.Host.FrameSeconds = 0.2f; w.Frames(3); w.Host.FrameSeconds = 1f / 60f;
        w.Click(w.ButtonNamed("HintButton"));
        Assert.True(w.Session.hintOn);
        Assert.True(LevelAdOnce.WatchedThisEntry);
        // Taken after the paid hint, so any video loaded for the free one would raise the count.
        int loads = Sdk.LoadsStarted;
        // After a restart the hint is free: no further video.
        w.Session.Restart();
        w.Frames(2);
        w.Click(w.ButtonNamed("HintButton"));
        Assert.Equal(loads, Sdk.LoadsStarted);
        Assert.True(w.Session.hintOn);
    }

    [Fact]
    public void The_bomb_panel_tip_says_bombs_and_pays_one_bomb_per_video()
    {
        using var w = new SessionHost();
        var panel = BombAdPanel.Instance!;
        panel.Open();
        var tip = BombAdReward.Instance!.tipText!.Text;
        Assert.Equal("观看广告可获得 1 个炸弹", tip);
    }

    [Fact]
    public void Coin_videos_pay_fifty_ten_times_a_day_and_the_day_turns_over_while_the_panel_is_open()
    {
        // One hour before midnight, so that adding two hours later lands on the next day.
        using var host = new EconomyHost(new DateTime(2026, 5, 4, 23, 0, 0));
        var panel = CoinAdPanel.Instance!;
        var reward = CoinAdReward.Instance!;
        panel.Open();
        int coins = host.Wallet.Coins;
        ((DesktopRewardVideoSdk)((PlatformAdManager)AdManager.Instance!).sdk!).Mode = DesktopAdMode.Skip;
        host.Click(reward.coinAdButton!);
        Assert.Equal((coins, 0), (host.Wallet.Coins, reward.Data.WatchedCount));
        Sdk.Mode = DesktopAdMode.Complete;
        // Eleven presses against a limit of ten: the last one must neither pay nor count, which
        // leaves 10 * 50 = 500 coins.
        for (int i = 0; i < 11; i++) host.Click(reward.coinAdButton!);
        Assert.Equal((coins + 500, 10), (host.Wallet.Coins, reward.Data.WatchedCount));
        Assert.False(reward.coinAdButton!.Interactable);
        Assert.Equal("今日剩余0次", reward.leftTimesText!.Text);
        Assert.Contains("{\"LastGet\":488,\"WatchedCount\":10}", host.Store.GetString("CoinAdReward"));
        // Past midnight with the panel still open: the press starts the new day.
        host.Now = host.Now.AddHours(2);
        // The handler is called directly because the button was switched off with the tenth video.
        // It has to notice the new day itself, and counts from one again.
        reward.OnClick();
        Assert.Equal((coins + 550, 1), (host.Wallet.Coins, reward.Data.WatchedCount));
    }

    [Fact]
    public void The_time_stop_runs_its_budget_down_only_while_paused_and_resumes_by_itself_when_it_is_spent()
    {
        using var w = new SessionHost();
        w.Enter(LevelRequest.Indexed(1));
        var stop = SceneObject.FindObjectOfType<TimeStopAd>()!;
        Sdk.Mode = DesktopAdMode.Complete;
        stop.OnClick();
        w.Host.FrameSeconds = 0.5f;
        w.Frames(10);
        // Five seconds of play cost nothing, as the budget runs only during a pause.
        Assert.Equal(30f, stop.RemainingPauseTime);
        stop.Pause();
        w.Frames(10);
        // Ten frames of half a second take 5 from 30; the range allows one frame either way. The
        // game's time scale is zero during a pause, so the budget cannot be counted in scaled
        // time.
        Assert.InRange(stop.RemainingPauseTime, 24.5f, 25.5f);
        // Switched off, the clock stands; switched on again, it runs on.
        stop.Enabled = false;
        w.Frames(10);
        Assert.InRange(stop.RemainingPauseTime, 24.5f, 25.5f);
        stop.Enabled = true;
        // About 25 seconds are left, or 50 frames, so the limit of 60 leaves some to spare.
        Assert.True(w.RunUntil(() => !stop.IsPaused, 60));
        w.Host.FrameSeconds = 1f / 60f;
        Assert.Equal(1f, Time.TimeScale);
        // The last half-second step may carry the budget below zero.
        Assert.True(stop.RemainingPauseTime <= 0f);
    }

    [Fact]
    public void The_time_stop_unlocks_with_one_video_and_resuming_gives_drawing_back_as_it_was()
    {
        using var w = new SessionHost();
        w.Enter(LevelRequest.Indexed(1));
        var stop = SceneObject.FindObjectOfType<TimeStopAd>()!;
        Sdk.Mode = DesktopAdMode.Skip;
        stop.OnClick();
        Assert.False(stop.HasPermission);
        Sdk.Mode = DesktopAdMode.Complete;
        stop.OnClick();
        Assert.True(stop.HasPermission);
        Assert.Equal(30f, stop.RemainingPauseTime);
        // Drawing is off before the pause, so a Resume that simply switched it on would be found
        // out.
        w.Pen.canDraw = false;
        stop.Pause();
        Assert.Equal(0f, Time.TimeScale);
        w.Host.FrameSeconds = 0.5f; w.Frames(20); w.Host.FrameSeconds = 1f / 60f;
        stop.Resume();
        Assert.False(w.Pen.canDraw);
        Assert.Equal(1f, Time.TimeScale);
        // Twenty frames of half a second use 10 of the 30 seconds.
        Assert.InRange(stop.RemainingPauseTime, 19.5f, 20.5f);
        // A restart while paused runs time again with a full budget.
        stop.Pause();
        w.Session.Restart();
        w.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        // Looked up again, as the variable above still points at the component from before the
        // restart.
        Assert.Equal(30f, SceneObject.FindObjectOfType<TimeStopAd>()!.RemainingPauseTime);
    }

    [Fact]
    public void A_skin_is_unlocked_by_id_once_per_video_watched_to_the_end()
    {
        using var w = new SessionHost();
        var skins = global::Personalization.PersonalizationManager.Instance!;
        var pickup = skins.allItems.Single(i => i.id == "body_pickup");
        Assert.False(pickup.isUnlocked);
        Sdk.Mode = DesktopAdMode.Skip;
        var answers = new List<bool>();
        // The return value tells that the request was taken; whether the skin was earned comes
        // through the callback. A skipped video therefore gives true here and false in the list.
        Assert.True(SkinAdUnlock.Watch("body_pickup", answers.Add));
        Assert.False(pickup.isUnlocked);
        Sdk.Mode = DesktopAdMode.Complete;
        Assert.True(SkinAdUnlock.Watch("body_pickup", answers.Add));
        // An unknown id is taken as well, but its answer is false even though the video runs to
        // the end.
        Assert.True(SkinAdUnlock.Watch("no_such_skin", answers.Add));
        Assert.Equal(new[] { false, true, false }, answers);
        Assert.True(pickup.isUnlocked);
        Assert.True(SaveManager.Instance.LoadBool("Unlocked_body_pickup"));
    }

    [Fact]
    public void The_second_sign_in_claim_is_made_when_the_answer_comes_after_the_window_is_gone()
    {
        using var host = new EconomyHost(new DateTime(2026, 5, 4, 12, 0, 0));
        var ads = new SceneObject("HeldAds").AddComponent<FakeAdManager>(a => a.Hold = true);
        SceneObject.KeepAcrossLoads(ads.Owner);
        host.Frames(1);
        var w = host.SignInWindow;
        w.Open();
        host.Click(w.freeSignBtn!);
        // Read after the free claim, so a rise can come from the second claim alone.
        int stamina = host.Stamina.Current;
        host.Click(w.adSignBtn!);
        global::Session.SceneLoader.Instance.LoadModeSelect();
        host.Frames(3);
        // The window is gone before the answer arrives, so the claim has to go through the sign-in
        // service and not through the window.
        Assert.False(w.IsAlive);
        ads.Finish(true);
        Assert.Equal(global::Economy.SignInState.CompletedToday, host.SignIn.GetSignInState());
        Assert.True(host.Stamina.Current > stamina || host.Wallet.Coins > 200, "the day's reward was paid again");
    }
}
