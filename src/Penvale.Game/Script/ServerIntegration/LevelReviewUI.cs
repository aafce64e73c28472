/*
 * Drives the panel through two independent chains of server calls started by SetServerLevelRecord.
 * One posts the play record, then loads vote statistics and the player's best, then the
 * leaderboard; the other fills the recommendations. Answers arrive through callbacks that write
 * into shared fields, and the statistics answer is what opens voting. PlayServerLevelSequence adds
 * a routine that enables the buttons and runs the coin phase beside the loading. A level must be
 * set before anything loads, since requests take their id from it, and OnDisable clears the
 * per-showing flags so the same object can be shown again.
 */
using System.Collections;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;
using TessorGames.Storage;

namespace ServerIntegration;

/// <summary>
/// The result screen of a level from the game server: it posts the play record once per showing, then shows
/// the votes, the player's own best on the server, the top ten and four other levels to try, and takes one
/// vote. The server's counts already hold any vote stored from an earlier showing, so only a vote cast now
/// adds one, and a vote is stored only once the server has taken it.
/// </summary>
public sealed class LevelReviewUI : Component, IModal
{
    /// <summary>
    /// The numbers are saved as integers through SaveManager and cast back on load, so renumbering
    /// would change the meaning of votes already stored.
    /// </summary>
    public enum VoteState { None = 0, Like = 1, Dislike = 2 }

    public const int LeaderboardRows = 10;
    public const int Recommendations = 4;
    public const string ReturnToPanelKey = "ReturnToPanel";

    /// <summary>
    /// OnCreate looks up only the canvas group, the button group, Restart and Back; the vote
    /// buttons, texts, containers and row templates must be assigned from outside.
    /// </summary>
    public UiText? inkUsedText, playerBestRecordText, likeCountText, dislikeCountText;
    public Button? likeButton, dislikeButton, restartButton, backButton;
    public SceneObject? leaderboardContainer, recommendedContainer, buttonsGroup;
    public Func<SceneObject, SceneObject>? leaderboardRowTemplate, recommendedRowTemplate;
    public CanvasGroup? panelCg;

    private Routine? seq;
    /// <summary>
    /// inputEnabled gates both voting and leaving, hasProceeded lets the panel be left once, and
    /// hasSubmittedPlayData keeps a repeated load from posting the run again.
    /// </summary>
    private bool inputEnabled, hasProceeded, hasSubmittedPlayData;
    private CustomLevelData? currentLevelData;
    private float currentInkUsed;
    public VoteState currentVoteState = VoteState.None;
    /// <summary>
    /// The server counts hold the last answer and the current counts are what is shown. They differ
    /// by one after a vote cast now: 12 likes from the server show as 13, and a refusal brings back
    /// 12.
    /// </summary>
    public int serverLikeCount, serverDislikeCount, currentLikeCount, currentDislikeCount;
    // The vote buttons wait until the statistics (and with them the stored vote) have answered.
    private bool votesReady;
    /// <summary>
    /// True from sending a vote until either callback answers, so a second vote cannot start in
    /// between.
    /// </summary>
    private bool voteSending;
    /// <summary>
    /// Placeholder labels, created on first need, then kept and only switched on or off.
    /// </summary>
    private SceneObject? statsEmpty, leaderboardEmpty, recommendedEmpty;
    private static readonly Random Pick = new();

    /// <summary>The play record, statistics and leaderboard of the last showing, then its recommendations (tests wait on them).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;
    /// <summary>
    /// Separate from Loading, so recommendations do not wait for the play record to be posted.
    /// </summary>
    public Task Recommending { get; private set; } = Task.CompletedTask;
    public Task Voting { get; private set; } = Task.CompletedTask;

    public bool InputEnabled => inputEnabled;
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    /// <summary>
    /// Closing counts as pressing Back: it is ignored until input is enabled, and it leaves for the
    /// level select scene.
    /// </summary>
    public void CloseModal() => OnBack();

    protected override void OnCreate()
    {
        panelCg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        // The group must be found before Restart and Back, which are searched for inside it.
        // Fields already assigned are kept.
        buttonsGroup ??= Owner.Find("Button");
        restartButton ??= buttonsGroup?.Find("Restart")?.GetComponent<Button>();
        backButton ??= buttonsGroup?.Find("Back")?.GetComponent<Button>();
        likeButton?.OnClick.AddListener(() => Vote(VoteState.Like));
        dislikeButton?.OnClick.AddListener(() => Vote(VoteState.Dislike));
        restartButton?.OnClick.AddListener(OnRestart);
        backButton?.OnClick.AddListener(OnBack);
    }

    protected override void OnEnable()
    {
        ModalStack.Current.Push(this);
        SessionEconomy.ApplyHud(true, false);
    }

    protected override void OnDisable()
    {
        ModalStack.Current.Pop(this);
        StopRoutine(seq);
        seq = null;
        // Clearing these here makes the next showing post its own record and wait for fresh
        // statistics before it takes a vote.
        inputEnabled = hasProceeded = hasSubmittedPlayData = votesReady = false;
        currentVoteState = VoteState.None;
        foreach (var e in new[] { statsEmpty, leaderboardEmpty, recommendedEmpty }) e?.SetActive(false);
    }

    /// <summary>
    /// The level is set before the routine starts, and a routine from an earlier call is stopped so
    /// two never run together. A negative wait counts as zero.
    /// </summary>
    public void PlayServerLevelSequence(CustomLevelData levelData, float inkUsed, int playerRank, Action? onCoinPhase, float coinWait)
    {
        SetServerLevelRecord(levelData, inkUsed, playerRank);
        StopRoutine(seq);
        seq = StartRoutine(Reveal(onCoinPhase, MathF.Max(coinWait, 0f)));
    }

    public void SetServerLevelRecord(CustomLevelData levelData, float inkUsed, int playerRank)
    {
        currentLevelData = levelData;
        currentInkUsed = inkUsed;
        LocaleRefresh.On(Owner).Write(inkUsedText, () => ServerTexts.Format("使用墨水量 {0:F1}", inkUsed));
        // Neither task is awaited, so the panel appears at once and fills in as answers come. The
        // level must already be stored above, because both loaders read LevelId straight away.
        Loading = PostPlayRecord();
        Recommending = LoadRecommendations();
        ShowCounts();
    }

    public void SkipAndEnableButtons()
    {
        // Cuts the coin wait short. Enabling the buttons a second time changes nothing, so this
        // may be called before or after Reveal has done it.
        StopRoutine(seq);
        seq = null;
        EnableButtons();
    }

    private IEnumerator Reveal(Action? onCoinPhase, float coinWait)
    {
        // Buttons come first, so the player can leave while the coin phase is still running; the
        // wait only delays the end of the routine.
        EnableButtons();
        onCoinPhase?.Invoke();
        if (coinWait > 0f) yield return new WaitRealSeconds(coinWait);
        seq = null;
    }

    private void EnableButtons()
    {
        buttonsGroup?.SetActive(true);
        foreach (var b in new[] { likeButton, dislikeButton, restartButton, backButton }) if (b is not null) b.Interactable = true;
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = true; }
        // Restart and Back work from here on, but a vote is still ignored until votesReady is set
        // as well.
        inputEnabled = true;
    }

    /// <summary>
    /// Empty when there is no level or it has no server id; the loaders and Vote test for that
    /// before sending anything.
    /// </summary>
    private string LevelId => currentLevelData?.serverLevelId ?? "";

    // ---- the play record, then the details and the leaderboard ---------------------------------

    private async Task PostPlayRecord()
    {
        var manager = LevelDownloadManager.Instance;
        if (LevelId.Length == 0) Log.Error("[LevelReviewUI] 关卡ID为空，无法提交游戏数据");
        else if (hasSubmittedPlayData) Log.Info("[LevelReviewUI] 游戏数据已提交，直接加载排行榜数据");
        else if (manager is not null)
        {
            // Set before the await, so another call made while the record is still being sent does
            // not post it twice. It stays set if the submit fails, so the same showing does not
            // retry.
            hasSubmittedPlayData = true;
            await manager.SubmitPlayData(LevelId, currentInkUsed, ok =>
            {
                if (!ok) Log.Error("[LevelReviewUI] 游戏数据提交失败，仍加载排行榜数据");
            }, e => Log.Error("[LevelReviewUI] 游戏数据提交失败: " + e + "，仍加载排行榜数据"));
        }
        // Reached from every branch above, including a reported submit failure. Running after the
        // submit lets the statistics and leaderboard requests follow this run's record instead of
        // racing it.
        await LoadDetails();
        await LoadLeaderboard();
    }

    private async Task LoadDetails()
    {
        var manager = LevelDownloadManager.Instance;
        if (LevelId.Length == 0 || manager is null) { Log.Warning("[LevelReviewUI] 关卡ID为空，无法加载服务器数据"); return; }
        var id = LevelId;
        // Both requests start before either is awaited, so they run side by side; the id is taken
        // once so they name the same level.
        var stats = manager.GetLevelVoteStats(id, s =>
        {
            serverLikeCount = s.LikeCount;
            serverDislikeCount = s.DislikeCount;
            RefreshVotes();
        }, e =>
        {
            Log.Warning("[LevelReviewUI] 获取关卡统计失败: " + e + "，使用默认值");
            // A failure still goes through RefreshVotes, so voting opens with counts of zero, and
            // a like cast then shows 1.
            serverLikeCount = serverDislikeCount = 0;
            RefreshVotes();
        });
        var record = manager.GetCurrentPlayerRecord(id, r => SetBest(() => ServerTexts.Format("历史最佳：{0:F1}", r.Score)), e =>
        {
            Log.Warning("[LevelReviewUI] 获取玩家记录失败: " + e + "，使用本地记录或当前分数");
            // float.MaxValue means no local best. A best of 12.3 shows 12.3; without one, a run
            // using 8 shows 8.0, and a run with no ink shows the unfinished text. Locals keep the
            // text tied to this level if the fields change later.
            var best = currentLevelData?.bestInkUsage ?? float.MaxValue;
            var ink = currentInkUsed;
            SetBest(() => best < float.MaxValue ? ServerTexts.Format("历史最佳：{0:F1}", best)
                : ink > 0 ? ServerTexts.Format("历史最佳：{0:F1}", ink) : ServerTexts.Get("未完成"));
        });
        // Failures reported through the callbacks do not land here; only a thrown exception does,
        // and it hides the vote controls and shows the empty text.
        try { await Task.WhenAll(stats, record); }
        catch (Exception ex)
        {
            Log.Error("[LevelReviewUI] 加载关卡详情异常: " + ex.Message);
            foreach (var o in new SceneObject?[] { likeButton?.Owner, dislikeButton?.Owner, likeCountText?.Owner, dislikeCountText?.Owner }) o?.SetActive(false);
            statsEmpty = EmptyText(statsEmpty, Owner, "暂无统计数据");
        }
    }

    private void SetBest(Func<string> text) => LocaleRefresh.On(Owner).Write(playerBestRecordText, text);

    /// <summary>The stored vote and the shown counts: a stored vote is already in the server's counts.</summary>
    private void RefreshVotes()
    {
        // A stored vote other than None also makes Vote refuse, which is how one vote per level
        // holds across showings.
        currentVoteState = LevelId.Length == 0 ? VoteState.None : (VoteState)SaveManager.Instance.LoadLevelVoteStates(LevelId);
        currentLikeCount = serverLikeCount;
        currentDislikeCount = serverDislikeCount;
        votesReady = true;
        ShowCounts();
    }

    private void ShowCounts()
    {
        if (likeCountText is not null) likeCountText.Text = currentLikeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (dislikeCountText is not null) dislikeCountText.Text = currentDislikeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both buttons are tinted on each call, so one that is no longer chosen goes back to
        // white.
        Tint(likeButton, currentVoteState == VoteState.Like);
        Tint(dislikeButton, currentVoteState == VoteState.Dislike);
    }

    private static void Tint(Button? b, bool chosen)
    {
        if (b?.Owner.GetComponent<UiImage>() is { } image) image.Color = chosen ? new Color(1f, 0.8f, 0f, 1f) : Color.White;
    }

    private async Task LoadLeaderboard()
    {
        var manager = LevelDownloadManager.Instance;
        if (LevelId.Length == 0 || manager is null) { Log.Warning("[LevelReviewUI] 关卡ID为空，无法加载排行榜数据"); return; }
        await manager.GetStageLeaderboard(LevelId, rows =>
        {
            if (leaderboardContainer is null || leaderboardRowTemplate is null) return;
            Clear(leaderboardContainer);
            // The label goes beside the container, not in it, because Clear destroys everything
            // inside the container.
            if (rows.Count == 0) { leaderboardEmpty = EmptyText(leaderboardEmpty, leaderboardContainer.Parent ?? Owner, "暂无排行榜数据"); return; }
            leaderboardEmpty?.SetActive(false);
            for (int i = 0; i < Math.Min(LeaderboardRows, rows.Count); i++)
            {
                var row = leaderboardRowTemplate(leaderboardContainer);
                // The rank is the position in the answer, so the first row is #1; the list is not
                // sorted here.
                SetChild(row, "Rank", "#" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                SetChild(row, "Name", ServerTexts.PlayerText(rows[i].PlayerName));
                SetChild(row, "Score", rows[i].Score.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
            }
        }, e =>
        {
            Log.Error("[LevelReviewUI] 加载排行榜数据失败: " + e);
            if (leaderboardContainer is not null) Clear(leaderboardContainer);
            leaderboardEmpty = EmptyText(leaderboardEmpty, leaderboardContainer?.Parent ?? Owner, "暂无排行榜数据");
        });
    }

    private static void SetChild(SceneObject row, string name, string text)
    {
        // Rich text is switched off before the text is set, so markup in a player's name is shown
        // as plain characters.
        if (row.Find(name)?.GetComponentInChildren<UiText>() is { } t) { t.RichText = false; t.Text = text; }
    }

    // ---- recommendations ------------------------------------------------------------------------

    private async Task LoadRecommendations()
    {
        if (recommendedContainer is null || recommendedRowTemplate is null) return;
        var manager = LevelDownloadManager.Instance;
        if (manager is null) return;
        Clear(recommendedContainer);
        var playedId = LevelId;
        await manager.DownloadPublishedLevels(ProtocolValues.SortPopular, ProtocolValues.ReviewRecommendationCount, 0, levels =>
        {
            // The level just played is dropped first, so fewer than four rows may remain to show.
            var others = levels.Where(l => l.serverLevelId != playedId).ToList();
            if (others.Count == 0)
            {
                Log.Info(levels.Count == 0 ? "[LevelReviewUI] 未获取到服务器关卡数据" : "[LevelReviewUI] 没有可用的推荐关卡");
                recommendedEmpty = EmptyText(recommendedEmpty, recommendedContainer.Parent ?? Owner, "暂无推荐关卡");
                return;
            }
            recommendedEmpty?.SetActive(false);
            for (int i = 0; i < Math.Min(Recommendations, others.Count); i++)
            {
                // A partial shuffle: each step swaps a random remaining level into place i, so
                // none is picked twice. With 7 levels the draws cover indexes 0-6, 1-6, 2-6 and
                // 3-6, since the upper bound is exclusive.
                int j = Pick.Next(i, others.Count);
                (others[i], others[j]) = (others[j], others[i]);
                var row = recommendedRowTemplate(recommendedContainer);
                row.GetComponent<ServerLevelItem>()?.SetData(LevelBasicInfo.FromCustomLevelData(others[i]), null);
            }
        }, e =>
        {
            Log.Warning("[LevelReviewUI] 获取推荐关卡失败: " + e);
            recommendedEmpty = EmptyText(recommendedEmpty, recommendedContainer.Parent ?? Owner, "暂无推荐关卡");
        });
    }

    private static void Clear(SceneObject container)
    {
        // Iterates over a copy, because destroying a child may change the list being walked.
        foreach (var child in container.Transform.Children.ToList()) SceneObject.Destroy(child.Owner);
    }

    private static SceneObject EmptyText(SceneObject? existing, SceneObject parent, string keyZh)
    {
        if (existing is null)
        {
            existing = UiBuild.Stretched("EmptyText", parent).Owner;
            var t = existing.AddComponent<UiText>();
            t.FontSize = 48;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
            // Keeps the label from catching clicks meant for what lies under it.
            t.RaycastTarget = false;
        }
        LocaleRefresh.On(existing).Write(existing.GetComponent<UiText>(), () => ServerTexts.Get(keyZh));
        existing.SetActive(true);
        return existing;
    }

    // ---- buttons --------------------------------------------------------------------------------

    /// <summary>One vote per level: shown at once, stored once the server has taken it, taken back when it refuses.</summary>
    public void Vote(VoteState vote)
    {
        if (!inputEnabled || !votesReady || voteSending || currentVoteState != VoteState.None) return;
        if (LevelId.Length == 0) { Log.Error("[LevelReviewUI] 关卡ID为空，无法提交投票"); return; }
        var manager = LevelDownloadManager.Instance;
        if (manager is null) return;
        Log.Info(vote == VoteState.Like ? "[LevelReviewUI] 选择点赞" : "[LevelReviewUI] 选择点踩");
        currentVoteState = vote;
        // Counted from the server's number, not the shown one, so the added vote can be undone
        // exactly.
        if (vote == VoteState.Like) currentLikeCount = serverLikeCount + 1; else currentDislikeCount = serverDislikeCount + 1;
        ShowCounts();
        voteSending = true;
        // Kept so the answer is stored under the level voted on, even if the panel has moved to
        // another by then.
        var id = LevelId;
        Voting = manager.SubmitLevelVote(id, vote == VoteState.Like ? ProtocolValues.Upvote : ProtocolValues.Downvote, _ =>
        {
            voteSending = false;
            SaveManager.Instance.SaveLevelVoteStates(id, (int)vote);
            Log.Info(vote == VoteState.Like ? "[LevelReviewUI] 当前选择：点赞" : "[LevelReviewUI] 当前选择：点踩");
        }, e =>
        {
            voteSending = false;
            Log.Warning("[LevelReviewUI] 投票提交失败: " + e);
            // A late refusal for an earlier level must not reset the vote and counts now shown for
            // a different one.
            if (id != LevelId) return;
            currentVoteState = VoteState.None;
            currentLikeCount = serverLikeCount;
            currentDislikeCount = serverDislikeCount;
            ShowCounts();
        });
    }

    private bool Proceed()
    {
        if (!inputEnabled || hasProceeded) return false;
        hasProceeded = true;
        Ui.UiKit.Click();
        StopRoutine(seq);
        seq = null;
        // Disabling the panel runs OnDisable, which clears inputEnabled, so a second press is
        // still refused although hasProceeded is cleared too.
        Owner.SetActive(false);
        return true;
    }

    private void OnRestart()
    {
        if (Proceed()) LevelManager.Instance?.Restart();
    }

    private void OnBack()
    {
        if (!Proceed()) return;
        var store = KeyValueDataManagerBase.Instance;
        // Written and saved before the scene load is requested, so the value is already in the
        // store when the next scene starts.
        store?.SetString(ReturnToPanelKey, "Server");
        store?.Save();
        Engine.Current.Scenes.LoadAsync(SceneLoader.CustomLevelSelectScene);
    }
}
