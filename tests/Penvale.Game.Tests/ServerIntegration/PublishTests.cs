/*
 * Tests the publish panel's rules about money and state: a new level costs 200 coins, taken after
 * its server id has been saved, and failures cost nothing. The constructor opens the real panel
 * with a stub server and a recording store. Each test sets the wallet, calls Press to run one
 * publish to its end, then reads the popup, the level, the wallet and the requests. The level
 * object is shared with the panel, so changes made by publishing show up in the test's own field.
 */
using CustomLevel;
using Economy;
using Penvale.Engine;
using ServerIntegration;
using Services;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;

namespace Penvale.Game.Tests.ServerIntegration;

public class PublishTests : IDisposable
{
    private readonly OnlineHost h = new();
    private readonly Store store;
    private readonly PublishLevelUI panel;
    private readonly CustomLevelData level = UploadAndLoginTests.Level("Hill");
    /// <summary>
    /// The handler reads answer and status at each request, so a test can change them after the
    /// constructor has run.
    /// </summary>
    private string answer = "srv_9";
    private int status = 200;

    /// <summary>The local store as the publishing sees it: what was saved (with the wallet at that moment) and the publish files.</summary>
    private sealed class Store(string folder) : LevelPublisher.IStore
    {
        public readonly List<(string serverId, LevelStatus status, int coins)> Saves = new();
        public bool FailWrite;
        /// <summary>
        /// Copies the values at the moment of the call. Keeping the level itself would show its
        /// final state and lose the order of saving and charging.
        /// </summary>
        public void SaveCustomLevel(CustomLevelData l) => Saves.Add((l.serverLevelId, l.status, CoinManager.Instance!.Coins));
        public string? SaveLevelForPublishing(CustomLevelData l)
        {
            // Null is how the store reports that the file could not be written.
            if (FailWrite) return null;
            var path = Path.Combine(folder, "publish.json");
            File.WriteAllText(path, "{\"levelData\":" + l.ToJson(indented: false) + ",\"publishTime\":\"2026-01-01 00:00:00\",\"version\":\"1.0\"}");
            return path;
        }
    }

    public PublishTests()
    {
        // Set directly and not through a login, so no login request reaches the stub; the tests
        // that expect an empty Taken() count on that.
        h.PlayerId = "p-1";
        h.Server.Handler = (_, _) => Text(answer, status);
        store = new Store(h.DataDir);
        panel = PublishScreenUi.Build(null);
        // The level and the store are handed over before the panel is activated, so it opens with
        // the test's objects.
        panel.currentLevel = () => level;
        panel.store = store;
        panel.Owner.SetActive(true);
        panel.PlayCustomLevelSequence(10f, 8f, true, null, 0f);
        h.Host.RunFrames(2);
    }

    public void Dispose() => h.Dispose();

    private void SetCoins(int n)
    {
        var c = CoinManager.Instance!;
        // The starting balance is not known, so it is spent down to zero before n coins are added.
        c.TrySpend(c.Coins);
        c.AddCoins(n);
        Assert.Equal(n, c.Coins);
    }

    private PopupManager Popups => PopupManager.Instance!;

    private void Press()
    {
        panel.publishBtn!.OnClick.Invoke();
        // Confirms the popup, unless it is one of the two refusals: too few coins (金币不足) or a new
        // test needed (需要重新测试). Those stay open so that a test can read their title.
        if (Popups.IsModalOpen && Popups.titleText!.Text != "金币不足" && Popups.titleText.Text != "需要重新测试") Popups.confirmButton!.OnClick.Invoke();
        // Publishing is awaited after the confirmation, and one more frame lets the screen show
        // the result.
        h.Await(panel.Publishing);
        h.Host.RunFrames(1);
    }

    [Fact]
    public void Too_few_coins_asks_nothing_of_the_server()
    {
        // 150 is below the price of 200, so the refusal has to come before any request is sent.
        SetCoins(150);
        Press();
        Assert.Equal("金币不足", Popups.titleText!.Text);
        Assert.Empty(h.Server.Taken());
        Assert.Equal(LevelStatus.Unpublished, level.status);
    }

    [Theory]
    [InlineData("oops", 500)]
    [InlineData("", 200)]
    [InlineData("not/an/id", 200)]
    public void A_failed_upload_charges_nothing_and_keeps_the_level_unpublished(string body, int code)
    {
        SetCoins(250);
        (answer, status) = (body, code);
        Press();
        Assert.Equal(250, CoinManager.Instance!.Coins);
        Assert.Equal((LevelStatus.Unpublished, ""), (level.status, level.serverLevelId));
        Assert.Equal("发布失败", Popups.titleText!.Text);
        Assert.True(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void A_new_level_is_charged_once_after_its_id_is_stored_and_an_update_is_free()
    {
        SetCoins(250);
        Press();
        // 250 - 200 = 50.
        Assert.Equal(50, CoinManager.Instance!.Coins);
        Assert.Equal((LevelStatus.Published, "srv_9"), (level.status, level.serverLevelId));
        // The id and the status were saved while the wallet still held 250.
        Assert.Contains(("srv_9", LevelStatus.Published, 250), store.Saves);
        Assert.Equal("发布成功", Popups.titleText!.Text);
        Assert.False(panel.Owner.ActiveSelf);

        // Update of the published, unchanged level: free, the id the server returned is kept.
        level.MarkTestPassed();
        // With equal times there is no edit later than the last passed test, so the panel does not
        // ask for a new test.
        level.lastModifiedTime = level.lastTestPassedTime;
        answer = "srv_9b";
        panel.Owner.SetActive(true);
        panel.PlayCustomLevelSequence(10f, 8f, false, null, 0f);
        h.Host.RunFrames(2);
        Press();
        Assert.True(panel.UpdateMode);
        Assert.Equal(50, CoinManager.Instance.Coins);
        Assert.Equal((LevelStatus.Published, "srv_9b"), (level.status, level.serverLevelId));
        // Neither request has been taken before this point, so both are here in order: the first
        // publish with isNewLevel true, the update with false.
        var bodies = h.Server.Taken().Select(s => System.Text.Json.JsonDocument.Parse(s.Body).RootElement.GetProperty("isNewLevel").GetBoolean()).ToList();
        Assert.Equal(new[] { true, false }, bodies);
    }

    [Fact]
    public void A_publish_file_that_cannot_be_written_fails_without_a_request()
    {
        SetCoins(250);
        // The publish file is written before the upload, so this failure has to stop the flow with
        // the wallet and the server untouched.
        store.FailWrite = true;
        Press();
        Assert.Equal(250, CoinManager.Instance!.Coins);
        Assert.Empty(h.Server.Taken());
        Assert.Equal("发布失败", Popups.titleText!.Text);
    }
}
