/*
 * Tests the server level list and its rows headlessly against a stub server: tabs, search, late
 * answers, paid entry, thumbnails and the display of other players' texts. A test installs a
 * handler, calls Open to build the browser, acts on it and waits with WaitLoaded before reading
 * the screen. Taken() empties the stub's request list, so tests call it before a step to see that
 * step's requests alone. Races are staged with events that hold an answer back in the handler
 * until the test releases it.
 */
using System.Text;
using System.Text.Json;
using CustomLevel;
using Economy;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using ServerIntegration;
using Services;
using Session;
using TessorGames.Storage;
using Ui;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;

namespace Penvale.Game.Tests.ServerIntegration;

public class ServerLevelBrowserTests : IDisposable
{
    private readonly OnlineHost h = new();
    private ServerLevelBrowser browser = null!;
    public void Dispose() => h.Dispose();

    /// <summary>
    /// The statistics here, 2, 1 and 5, differ on purpose from those GetStage gives, so a row that
    /// shows them has used the list's numbers instead of its own request.
    /// </summary>
    private static string Stage(string id, string name, int friendly = 1, string author = "Ann") =>
        JsonSerializer.Serialize(new { StageID = id, Name = name, FriendlyID = friendly, Upvote = 2, Downvote = 1, PlayCount = 5, AuthorName = author });

    /// <summary>
    /// Wraps the level the way the server's files do, under "levelData".
    /// </summary>
    private static string StageFile(string name) =>
        "{\"levelData\":" + new CustomLevelData { uniqueId = "u-" + name, levelName = name }.ToJson(indented: false) + "}";

    private void Open()
    {
        var canvas = UiKit.Canvas("Test", SortingOrders.Screen).Owner;
        browser = ServerLevelBrowserUi.Build(canvas);
        browser.Owner.SetActive(true);
        // One frame has to run after activation so that the first load is under way before its
        // task is awaited.
        h.Host.RunFrames(1);
        WaitLoaded();
    }

    private void WaitLoaded()
    {
        // The list comes first, since its rows exist once it has loaded. The rows are copied
        // because waiting runs frames, and those may change the collection.
        h.Await(browser.Loading);
        foreach (var r in browser.Rows.ToList()) h.Await(r.Loading);
    }

    private static string Body(LoopbackServer.Request r) => Encoding.UTF8.GetString(r.Body);

    [Fact]
    public void Tabs_list_by_their_sort_key_and_rows_fetch_their_own_statistics()
    {
        // GetStage gets the bare id as its body. It succeeds for a1 and fails with 500 for a2, so
        // one row has statistics and the other none.
        h.Server.Handler = (port, r) => port == 1146 ? Text(StageFile("x")) : r.Path switch
        {
            "/GetResourceInfo" => Text("[" + Stage("a1", "First<color=red>", author: "") + "," + Stage("a2", "Second") + "]"),
            "/GetStage" => Text(Body(r) == "a1" ? """{"StageID":"a1","Upvote":9,"Downvote":4,"PlayCount":30,"AuthorName":"Real"}""" : "boom", Body(r) == "a1" ? 200 : 500),
            _ => Text("", 404),
        };
        Open();
        var rows = browser.Rows.ToList();
        Assert.Equal(2, rows.Count);
        // Rich text is off, so a tag in a player's level name is shown as typed and cannot style
        // the label.
        Assert.Equal(("First<color=red>", false), (rows[0].nameText!.Text, rows[0].nameText!.RichText));
        // The list gave no author for a1; "Real" and the three counts come from GetStage.
        Assert.Equal(("好评: 9", "踩: 4", "游玩: 30", "Real", "未统计"),
            (rows[0].likeCountText!.Text, rows[0].dislikeCountText!.Text, rows[0].playCountText!.Text, rows[0].authorText!.Text, rows[0].bestScoreText!.Text));
        // After its failed request the second row shows 0, not the 2 and 5 from the list.
        Assert.Equal(("好评: 0", "游玩: 0"), (rows[1].likeCountText!.Text, rows[1].playCountText!.Text));
        Assert.False(browser.emptyStateText!.Owner.ActiveSelf);

        h.Server.Taken();
        browser.hottestButton!.OnClick.Invoke();
        WaitLoaded();
        browser.bestRatedButton!.OnClick.Invoke();
        WaitLoaded();
        var lists = h.Server.Taken().Where(s => s.Request.Path == "/GetResourceInfo").Select(s => s.Body).ToList();
        Assert.Equal(new[] { """{"Sort":"popular","Limit":100,"Skip":0,"Name":""}""", """{"Sort":"upvote","Limit":100,"Skip":0,"Name":""}""" }, lists);
        // Rows were reused, not rebuilt.
        Assert.Equal(2, browser.levelListContainer!.Transform.ChildCount);
    }

    [Fact]
    public void A_number_finds_a_short_id_and_falls_back_to_words_and_halves_merge()
    {
        // The stub knows one short id, 42, and answers null for others. The name and author
        // searches share the level "both", and the name half holds an entry without an id.
        h.Server.Handler = (port, r) => port == 1146 ? Text("", 404) : r.Path switch
        {
            "/GetResourceInfo" => Text("[]"),
            "/GetStageByFriendlyID" => Body(r) == "42" ? Text(Stage("f42", "Found", 42)) : Text("null"),
            "/SearchStages" => Text(JsonDocument.Parse(Body(r)).RootElement.GetProperty("Property").GetString() == "name"
                ? "[" + Stage("n1", "ByName") + "," + Stage("both", "Both") + "," + Stage("", "NoId") + "]"
                : "[" + Stage("both", "Both") + "," + Stage("au", "ByAuthor") + "]"),
            _ => Text("{}"),
        };
        Open();
        Assert.True(browser.emptyStateText!.Owner.ActiveSelf);
        Assert.Equal("服务器还没有任何关卡\n请稍后再试或创建自制关卡分享", browser.emptyStateText.Text);

        h.Server.Taken();
        // Blanks are trimmed and leading zeros dropped: " 0042 " is asked for as 42.
        browser.OnSearchText(" 0042 ", at: 0f);
        WaitLoaded();
        Assert.Equal(new[] { "Found" }, browser._allLevels.Select(l => l.levelName));
        Assert.Equal("42", h.Server.Taken().First(s => s.Request.Path == "/GetStageByFriendlyID").Body);

        browser.OnSearchText("+7", at: 0f);
        WaitLoaded();
        // The name half comes first with n1 and both. The author half then adds au, as both is
        // already there, and the entry without an id is left out.
        Assert.Equal(new[] { "n1", "both", "au" }, browser._allLevels.Select(l => l.serverLevelId));
        var searches = h.Server.Taken().Where(s => s.Request.Path == "/SearchStages").Select(s => s.Body).ToList();
        // The sign stays in the keyword, so the words are searched as the player typed them.
        Assert.Equal(new[] { """{"Property":"name","Keyword":"+7","StartIndex":0,"Limit":50}""", """{"Property":"author","Keyword":"+7","StartIndex":0,"Limit":50}""" }, searches);

        // Digits followed by letters are words, so the short-id lookup must not be tried.
        browser.OnSearchText("12ab", at: 0f);
        WaitLoaded();
        Assert.DoesNotContain(h.Server.Taken(), s => s.Request.Path == "/GetStageByFriendlyID");
    }

    [Fact]
    public void Typing_waits_for_a_pause_and_a_stale_answer_never_replaces_a_newer_one()
    {
        var slow = new ManualResetEventSlim();
        h.Server.Handler = (port, r) =>
        {
            if (port == 1146) return Text("", 404);
            if (r.Path != "/SearchStages") return Text("[]");
            var keyword = JsonDocument.Parse(Body(r)).RootElement.GetProperty("Keyword").GetString()!;
            // Holds the old search back until the test lets go. The 10 s limit keeps a failed test
            // from blocking the stub for good.
            if (keyword == "old") slow.Wait(10000);
            return Text("[" + Stage("id_" + keyword, keyword) + "]");
        };
        Open();
        h.Server.Taken();
        // Three changes without a frame in between stand for quick typing. Two frames later
        // nothing has been sent; after the pause a single search goes out, for the last text.
        foreach (var prefix in new[] { "o", "ol", "old" }) browser.searchInput!.Text = prefix;
        h.Host.RunFrames(2);
        Assert.Empty(h.Server.Requests);
        Assert.True(h.Until(() => !h.Server.Requests.IsEmpty));
        // Kept now, because the next search replaces browser.Loading and the old task would be out
        // of reach.
        var old = browser.Loading;
        Assert.Equal(new[] { """{"Property":"name","Keyword":"old","StartIndex":0,"Limit":50}""" }, h.Server.Taken().Select(s => s.Body));

        browser.OnSearchText("new", at: 0f);
        WaitLoaded();
        Assert.Equal(new[] { "new" }, browser._allLevels.Select(l => l.levelName));
        // The old answer is released once the new one is on screen, the order in which it could
        // overwrite it.
        slow.Set();
        h.Await(old);
        Assert.Equal(new[] { "new" }, browser._allLevels.Select(l => l.levelName));
        Assert.Contains(h.Logs.Lines, l => l.Contains("丢弃过期的加载结果"));
    }

    [Fact]
    public void A_reused_row_drops_late_answers_for_the_level_it_showed_before()
    {
        var hold = new ManualResetEventSlim();
        h.Server.Handler = (port, r) =>
        {
            if (port == 1146) return Text("", 404);
            if (r.Path == "/GetStage" && Body(r) == "slow") { hold.Wait(10000); return Text("""{"StageID":"slow","Upvote":99,"AuthorName":"Late"}"""); }
            if (r.Path == "/GetStage") return Text("""{"StageID":"fast","Upvote":1,"AuthorName":"Fast"}""");
            return Text("[]");
        };
        Open();
        var row = ServerLevelItemUi.Build(browser.Owner);
        row.SetData(new LevelBasicInfo { serverLevelId = "slow", levelName = "Slow" }, null);
        // The first level's task is kept before the row is reused, so that the test can wait for
        // its late answer.
        var late = row.Loading;
        row.ResetData();
        row.SetData(new LevelBasicInfo { serverLevelId = "fast", levelName = "Fast" }, null);
        h.Await(row.Loading);
        // Released after the second level has loaded; 99 likes from "Late" must not replace 1 like
        // from "Fast".
        hold.Set();
        h.Await(late);
        Assert.Equal(("Fast", "好评: 1"), (row.authorText!.Text, row.likeCountText!.Text));
    }

    private ServerLevelItem Row(string id)
    {
        var row = ServerLevelItemUi.Build(browser.Owner);
        row.SetData(new LevelBasicInfo { serverLevelId = id, levelName = "L" }, null);
        h.Await(row.Loading);
        return row;
    }

    [Fact]
    public void Entry_downloads_first_then_charges_once_and_a_cleared_level_is_free()
    {
        // Starts open, so level files are answered at once until the test closes it.
        var hold = new ManualResetEventSlim(true);
        h.Server.Handler = (port, r) => port == 1146
            ? (r.Path == "/good.stage" ? Wait(hold, Text(StageFile("Good"))) : Text("", 404))
            : Text("[]");
        Open();
        var stamina = StaminaManager.Instance!;
        int before = stamina.Current;
        // One stamina is spent below, and the free entry is tested afterwards.
        Assert.True(before >= 2);

        // A failed download charges nothing and tells the player.
        h.Await(Row("missing").Play(new LevelBasicInfo { serverLevelId = "missing", levelName = "M" }));
        Assert.Equal(before, stamina.Current);
        Assert.Null(ServerLevelPlay.Waiting);

        // A second tap while the first is pending is ignored: one download, one stamina.
        hold.Reset();
        var row = Row("good");
        var info = row.data!;
        var first = row.Play(info);
        // Both calls are made with no frame between them and before the gate opens, so the second
        // finds the first still pending.
        var second = row.Play(info);
        hold.Set();
        h.Await(first);
        h.Await(second);
        Assert.Equal(before - 1, stamina.Current);
        // The row's thumbnail is read from the same file, so two requests are expected in all and
        // one remains for the entry.
        Assert.Equal(1, h.Server.Taken().Count(s => s.Request.Path == "/good.stage" && s.Port == 1146) - 1); // one for the thumbnail
        Assert.Equal(("good", LevelStatus.ServerDownloaded), (ServerLevelPlay.Waiting!.serverLevelId, ServerLevelPlay.Waiting.status));

        // Cleared before: free, even with no stamina, and no paid mark left behind.
        h.Host.RunFrames(5);
        // This key marks the level "good" as cleared, and the loop below then empties the stamina,
        // so entry can succeed only by being free.
        KeyValueDataManagerBase.Instance!.SetInt("ServerFirstClear_good", 1);
        while (StaminaManager.Instance!.Current > 0) StaminaManager.Instance.TryConsume(1);
        // Leaves a paid mark from an earlier entry. The free entry has to clear it, or UseIfPaid
        // would return true afterwards.
        EntryTicket.MarkPaid();
        h.Await(Row("good").Play(info));
        Assert.Equal(0, StaminaManager.Instance.Current);
        Assert.False(EntryTicket.UseIfPaid());
        Assert.NotNull(ServerLevelPlay.Waiting);
    }

    private static LoopbackServer.Reply Wait(ManualResetEventSlim gate, LoopbackServer.Reply reply)
    {
        // The reply is returned after 10 s even if the gate was never opened.
        gate.Wait(10000);
        return reply;
    }

    [Theory]
    [InlineData("http://example.org/pic.png")]
    [InlineData("not base64 !!")]
    [InlineData("")]
    public void Thumbnails_other_than_small_base64_pictures_show_the_grey_default(string thumbnail)
    {
        // A web address is not fetched: it is refused like broken or empty text, and null stands
        // for the default picture.
        Assert.Null(ThumbnailPicture.Decode(thumbnail));
        // A valid picture one pixel wider than the limit, so its size is the sole reason for
        // refusing it.
        var big = new Texture(CustomLevelLimits.PreviewWidth + 1, 10);
        Assert.Null(ThumbnailPicture.Decode(Convert.ToBase64String(PngEncoder.Encode(big.Width, big.Height, big.Pixels))));
    }

    [Fact]
    public void A_picture_the_game_wrote_reads_back_pixel_for_pixel()
    {
        var t = new Texture(7, 3);
        // Each of the 21 pixels gets its own colour, and the sides differ in length, so swapped
        // axes or flipped rows would show.
        for (int y = 0; y < 3; y++) for (int x = 0; x < 7; x++) t.SetPixel(x, y, new Color(x / 7f, y / 3f, 0.25f, 1f));
        var back = ThumbnailPicture.Decode(Convert.ToBase64String(PngEncoder.Encode(7, 3, t.Pixels)))!;
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void Other_players_texts_are_one_line_and_cut()
    {
        // A line break becomes a space, so a name cannot spread over several lines.
        Assert.Equal("ab c", ServerTexts.PlayerText("ab\nc"));
        // The ellipsis is added after the cut, so the result is one character longer than
        // MaxShownName.
        Assert.Equal(new string('x', ServerTexts.MaxShownName) + "…", ServerTexts.PlayerText(new string('x', 100)));
        Assert.Equal("关卡", ServerTexts.PlayerText("关卡"));
    }
}
