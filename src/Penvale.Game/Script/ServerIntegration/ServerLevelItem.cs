/*
 * Binds one list row to a server level and carries a tap through to the play scene. SetData fills
 * the texts from the level record, then starts the thumbnail and statistics loads, whose callbacks
 * write into the same row later. Each SetData or ResetData raises the shown counter, and Current
 * compares it with the number a load started under. OnClick asks for confirmation when a popup
 * manager exists, and Play then checks stamina, downloads the level, charges the entry and hands
 * the level to ServerLevelPlay.
 */
using CustomLevel;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;
using TessorGames.Storage;

namespace ServerIntegration;

/// <summary>
/// One row of a list of server levels: name, author, short id, plays, votes and thumbnail, fetched for the
/// level it shows. Answers that arrive after the row moved on to another level are dropped; a tap while an
/// entry is pending is ignored; the entry is charged only once the level has arrived.
/// </summary>
public sealed class ServerLevelItem : Component
{
    public RawImage? previewImage;
    public UiText? nameText, authorText, playCountText, bestScoreText, likeCountText, dislikeCountText, friendlyIdText;
    public Button? mainButton;

    public LevelBasicInfo? data;
    private ServerLevelBrowser? browser;
    // Counts the levels this row has shown: an answer carries the count it was asked under.
    private int shown;
    private bool entryPending;

    /// <summary>The task of the last statistics and thumbnail loads (tests wait on it).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    public const string FirstClearPrefix = "ServerFirstClear_";

    /// <summary>
    /// The level and the counter are set before the loads start, because both loads read the data
    /// field at once and answer under this token. The loading texts are also written first, so an
    /// answer that arrives immediately is not overwritten by them.
    /// </summary>
    public void SetData(LevelBasicInfo levelData, ServerLevelBrowser? levelBrowser)
    {
        data = levelData;
        browser = levelBrowser;
        int token = ++shown;
        Transform.LocalScale = new System.Numerics.Vector2(1, 1);
        Set(nameText, ServerTexts.PlayerText(levelData.levelName));
        Set(authorText, ServerTexts.PlayerText(levelData.author));
        Set(friendlyIdText, levelData.friendlyId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(playCountText, () => ServerTexts.Get("游玩: 加载中..."));
        // An average of 12.34 shows as 12.3; zero or less counts as no data and shows the "未统计"
        // text instead.
        Set(bestScoreText, () => levelData.averageInkUsage > 0 ? ServerTexts.Format("平均: {0:F1}", levelData.averageInkUsage) : ServerTexts.Get("未统计"));
        Set(likeCountText, () => ServerTexts.Get("好评: 加载中..."));
        Set(dislikeCountText, () => ServerTexts.Get("踩: 加载中..."));
        var thumbnail = LoadThumbnail(token);
        if (mainButton is not null)
        {
            // A row can be bound repeatedly; without clearing, each binding would add another
            // OnClick and a single tap would run it several times. Listeners added elsewhere are
            // dropped too.
            mainButton.OnClick.RemoveAllListeners();
            mainButton.OnClick.AddListener(OnClick);
        }
        Loading = Task.WhenAll(thumbnail, LoadStats(token));
    }

    public void ResetData()
    {
        data = null;
        // Raising the counter here makes answers still under way for the old level stale, so they
        // cannot refill the emptied row.
        shown++;
        foreach (var t in new[] { nameText, authorText, friendlyIdText, playCountText, bestScoreText, likeCountText, dislikeCountText }) Set(t, "");
        ShowPicture(ThumbnailPicture.Default());
    }

    private void Set(UiText? t, string text) => Set(t, () => text);

    /// <summary>
    /// Takes a function rather than a finished string, so the localized lookup sits inside what
    /// LocaleRefresh receives. Markup is switched off because names and authors are written by
    /// other players.
    /// </summary>
    private void Set(UiText? t, Func<string> text)
    {
        if (t is null) return;
        t.RichText = false;
        LocaleRefresh.On(Owner).Write(t, text);
    }

    /// <summary>
    /// If a load starts at count 3 and the row is bound again, shown becomes 4 and the late answer
    /// fails this test. The alive check covers a row destroyed while its request was running.
    /// </summary>
    private bool Current(int token) => token == shown && this.IsAlive;

    private async Task LoadStats(int token)
    {
        var level = data;
        if (level is null || string.IsNullOrEmpty(level.serverLevelId))
        {
            Log.Warning("[ServerLevelItem] 关卡ID为空，无法加载投票统计: " + ServerTexts.PlayerText(level?.levelName));
            return;
        }
        var manager = LevelDownloadManager.Instance;
        if (manager is null) return;
        await manager.GetLevelVoteStats(level.serverLevelId, stats =>
        {
            if (!Current(token)) return;
            Set(likeCountText, () => ServerTexts.Format("好评: {0}", stats.LikeCount));
            Set(dislikeCountText, () => ServerTexts.Format("踩: {0}", stats.DislikeCount));
            Set(playCountText, () => ServerTexts.Format("游玩: {0}", stats.PlayCount));
            // An empty author in the statistics leaves the name from the level record in place.
            if (!string.IsNullOrEmpty(stats.AuthorName)) Set(authorText, ServerTexts.PlayerText(stats.AuthorName));
        }, _ =>
        {
            if (!Current(token)) return;
            // A failed request shows zeros, so the three counters do not stay on their loading
            // texts.
            Set(playCountText, () => ServerTexts.Format("游玩: {0}", 0));
            Set(likeCountText, () => ServerTexts.Format("好评: {0}", 0));
            Set(dislikeCountText, () => ServerTexts.Format("踩: {0}", 0));
        });
    }

    private async Task LoadThumbnail(int token)
    {
        var level = data;
        if (previewImage is null || level is null || string.IsNullOrEmpty(level.serverLevelId)) return;
        var manager = LevelDownloadManager.Instance;
        if (manager is null) return;
        await manager.GetLevelThumbnailData(level.serverLevelId, text =>
        {
            if (!Current(token)) return;
            // Only picture data is taken: a thumbnail that names an address is not fetched.
            ShowPicture(ThumbnailPicture.Decode(text) ?? ThumbnailPicture.Default());
        }, error =>
        {
            if (!Current(token)) return;
            Log.Warning("[ServerLevelItem] 获取缩略图数据失败: " + error);
            ShowPicture(ThumbnailPicture.Default());
        });
    }

    private void ShowPicture(Texture t)
    {
        if (previewImage is not null) previewImage.Texture = t;
    }

    private void OnClick()
    {
        // The level is captured before the popup opens, so confirming plays the level named in the
        // question even if the row has been bound to another one meanwhile.
        var level = data;
        if (level is null || entryPending) return;
        var popups = PopupManager.Instance;
        if (popups is null) { _ = Play(level); return; }
        popups.ShowPopup(ServerTexts.Get("游玩关卡"), ServerTexts.Format("确定要游玩关卡《{0}》吗？", ServerTexts.PlayerText(level.levelName)),
            ServerTexts.Get("游玩"), ServerTexts.Get("取消"), () => _ = Play(level));
    }

    /// <summary>The entry: free for a level cleared before, else one stamina, taken only once the level has arrived.</summary>
    public async Task Play(LevelBasicInfo level)
    {
        if (entryPending) return;
        entryPending = true;
        try
        {
            var store = KeyValueDataManagerBase.Instance;
            // Free needs a stored value of exactly 1 under the prefix plus the level id. A missing
            // store yields null, which is not equal to 1, so the entry is then charged.
            bool free = !string.IsNullOrEmpty(level.serverLevelId) && store?.GetInt(FirstClearPrefix + level.serverLevelId) == 1;
            EntryTicket.UseIfPaid();
            var stamina = StaminaManager.Instance;
            // Only a check: a player without stamina is turned away before the download, while
            // nothing is deducted until the level is there.
            if (!free && stamina is not null && stamina.Current < 1)
            {
                if (StaminaPanel.Instance is { } panel) panel.Open();
                else Log.Warning("[ServerLevelItem] 体力不足，但未找到 StaminaPanel 实例");
                return;
            }
            var manager = LevelDownloadManager.Instance;
            if (manager is null) return;
            Log.Info("[ServerLevelItem] 开始下载完整关卡数据: " + ServerTexts.PlayerText(level.levelName));
            CustomLevelData? downloaded = null;
            string? error = null;
            await manager.DownloadLevelById(level.serverLevelId, d => downloaded = d, e => error = e);
            // Success is judged by the level having been delivered, so a call that ends without
            // invoking either callback also counts as a failure.
            if (downloaded is null)
            {
                Log.Error("[ServerLevelItem] 下载关卡数据失败: " + error);
                PopupManager.Instance?.ShowToast(ServerTexts.Get("下载关卡失败，请稍后再试"));
                return;
            }
            if (!free && stamina is not null)
            {
                // Stamina may have changed during the awaited download, so the earlier check is
                // not relied on and a refused deduction stops the entry.
                if (!stamina.TryConsume(1)) { Log.Warning("[ServerLevelItem] 体力扣费失败"); return; }
                EntryTicket.MarkPaid();
            }
            else if (!free) EntryTicket.MarkPaid();
            Log.Info("[ServerLevelItem] 成功下载完整关卡数据: " + ServerTexts.PlayerText(downloaded.levelName));
            ServerLevelPlay.Start(downloaded);
        }
        finally
        {
            // Runs on every way out, including early returns and exceptions; otherwise the row
            // would ignore all later taps.
            entryPending = false;
        }
    }
}
