/*
 * Runs the account login and the cross-promotion list inside a full game session, against small
 * HTTP servers on the loopback address. The login tests swap the services of the shared
 * PlatformAccountLogin instance, start a login without awaiting it, and then run frames through
 * Wait until it is no longer busy. The promotion test serves both the manifest and its picture,
 * then clicks the entries with a fake page opener and follows the wallet.
 */
using System.Text;
using Ads;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Ads;

/// <summary>The platform login against a loopback account endpoint, and the cross-promotion list from a loopback manifest.</summary>
public sealed class LoginAndPromotionTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Answers at once with the fixed result it was built with, and keeps the calls in order so
    /// that a repeated hand-over would show up in the comparison.
    /// </summary>
    private sealed class RecordingServerLogin(bool ok) : IGameServerLogin
    {
        public readonly List<(string token, string platform)> Calls = new();
        public void Login(string accessToken, Action<bool> onComplete, string platform) { Calls.Add((accessToken, platform)); onComplete(ok); }
    }

    /// <summary>
    /// Accepts a POST to the token path with any password but "wrongpass", so a test picks the
    /// outcome by the password it sends. Other paths or methods get 404, which shows up as a failed
    /// login.
    /// </summary>
    private static LoopbackServer AccountServer(string token) => new(r =>
    {
        if (r.Path != "/account/token" || r.Method != "POST") return new LoopbackServer.Reply(404, "Not Found");
        var body = Encoding.UTF8.GetString(r.Body);
        if (body.Contains("\"password\":\"wrongpass\"", StringComparison.Ordinal)) return new LoopbackServer.Reply(401, "Unauthorized");
        return new LoopbackServer.Reply(200, Body: Encoding.UTF8.GetBytes("{\"accessToken\":\"" + token + "\",\"expiresAt\":4102444800}"));
    });

    // Loopback answers take real time: frames run until the condition holds, for at most ten seconds.
    private bool Wait(Func<bool> done)
    {
        // The limit is wall-clock time, not game time. The condition is looked at before the first
        // frame, so one that already holds runs no frame at all.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            w.Frames(1);
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public async Task Signing_in_keeps_the_token_hands_it_on_and_never_logs_it()
    {
        using var server = AccountServer("TKN-abc.def");
        var login = PlatformAccountLogin.Instance!;
        // The game server refuses here, yet the platform login must stand: further down the panel
        // is hidden and the token kept, and the refusal shows up as a log line.
        var gameServer = new RecordingServerLogin(ok: false);
        login.accounts = new DesktopAccountService(server.Url(""), w.DataDir);
        login.gameServerLogin = gameServer;
        login.showPanelAtStart = true;
        _ = login.CheckAccountAsync();
        Assert.True(login.loginPanel!.IsShown, "no account: the panel");

        // The task is dropped on purpose and followed through IsBusy. That works because the flag
        // is already set when LoginAsync returns; otherwise Wait would end before the server had
        // answered.
        _ = login.LoginAsync("ink", "wrongpass");
        Assert.True(Wait(() => !login.IsBusy));
        Assert.Equal("账号或密码错误", login.loginPanel.messageText!.Text);
        Assert.Null(login.AccessToken);

        _ = login.LoginAsync("ink", "goodpassword");
        Assert.False(login.loginPanel.loginButton!.Interactable, "one login at a time");
        Assert.True(Wait(() => !login.IsBusy));
        Assert.False(login.loginPanel.IsShown);
        Assert.Equal("TKN-abc.def", login.AccessToken);
        Assert.Equal(new[] { ("TKN-abc.def", "APP") }, gameServer.Calls);
        Assert.Contains("游戏服务器登录失败", w.Logs.Lines);
        // Signing in also has to move the analytics over to the account's id.
        Assert.Equal(login.UserUnionID, global::Analytics.AnalyticsManager.Instance.GetCurrentUserState().user_id);
        var file = File.ReadAllText(Path.Combine(w.DataDir, DesktopAccountService.FileName));
        Assert.Contains("TKN-abc.def", file);
        Assert.DoesNotContain("goodpassword", file);
        // The token is searched for by its first part, so a shortened token in the log would be
        // caught as well.
        Assert.DoesNotContain(w.Logs.Lines, l => l.Contains("TKN-abc", StringComparison.Ordinal) || l.Contains(login.UserUnionID!, StringComparison.Ordinal) || l.Contains("goodpassword", StringComparison.Ordinal));

        // The next start finds the account and passes without the panel.
        var again = new DesktopAccountService(server.Url(""), w.DataDir).GetCurrentAccountAsync();
        // Looked at straight after the call, with no frame run and no wait: a stored account has
        // to be found without asking the server.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal("ink", (await again)!.Name);
    }

    [Fact]
    public void A_refused_compliance_check_shows_the_panel_and_an_unset_service_says_so()
    {
        using var server = AccountServer("T2");
        var login = PlatformAccountLogin.Instance!;
        login.accounts = new DesktopAccountService(server.Url(""), w.DataDir);
        // The server accepts the password, so the refusal can come from the compliance check
        // alone, and the token must not be kept.
        login.compliance = new DesktopComplianceCheck(passes: false);
        _ = login.LoginAsync("ink", "goodpassword");
        Assert.True(Wait(() => !login.IsBusy));
        Assert.True(login.loginPanel!.IsShown);
        Assert.Null(login.AccessToken);
        Assert.Contains("合规验证不通过", w.Logs.Lines);

        login.accounts = new DesktopAccountService("", w.DataDir);
        _ = login.LoginAsync("ink", "goodpassword");
        Assert.True(Wait(() => !login.IsBusy));
        Assert.Equal("未设置账号服务地址", login.loginPanel.messageText!.Text);
    }

    /// <summary>
    /// Throws from the call itself instead of returning a failed task, so the caller is covered
    /// only if the call, and not just the await, sits inside its error handling.
    /// </summary>
    private sealed class BrokenAccounts : IPlatformAccountService
    {
        public Task<PlatformAccount?> GetCurrentAccountAsync() => throw new IOException("disk gone");
        public Task<PlatformAccount> LoginAsync(string name, string password, CancellationToken cancel = default) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failed_account_check_at_start_offers_the_login_with_a_message()
    {
        var login = PlatformAccountLogin.Instance!;
        login.accounts = new BrokenAccounts();
        // With the start panel switched off, a panel that shows can be put down to the failed
        // check.
        login.showPanelAtStart = false;
        _ = login.CheckAccountAsync();
        Assert.True(login.loginPanel!.IsShown);
        Assert.Equal("无法连接账号服务，请稍后再试", login.loginPanel.messageText!.Text);
        Assert.True(login.loginPanel.loginButton!.Interactable, "the button is on again once the check has ended");
        // The line names the exception's type and leaves out its message, "disk gone".
        Assert.Contains("获取用户信息失败 IOException", w.Logs.Lines);
    }

    /// <summary>
    /// Reports before Open returns. Code can be changed between clicks, so one opener plays both
    /// the failure (1) and the success (0).
    /// </summary>
    private sealed class FakeOpener(int code) : IPageOpener
    {
        public int Code = code;
        public readonly List<string> Opened = new();
        public void Open(string url, Action<int, string> callback) { Opened.Add(url); callback(Code, Code == 0 ? "" : "failed"); }
    }

    [Fact]
    public void The_list_pays_25_coins_once_per_link_and_refuses_bad_links()
    {
        var png = PngEncoder.Encode(2, 2, new byte[16].Select((_, i) => (byte)(i % 4 == 3 ? 255 : 200)).ToArray());
        const string manifest = "[{\"REPName\":\"<b>Ink</b> Racer\",\"REPURL\":\"https://example.org/a\",\"ImageURL\":\"IMG\"}," +
            "{\"REPName\":\"Bad\",\"REPURL\":\"javascript:alert(1)\",\"ImageURL\":\"\"}," +
            "{\"REPName\":\"Dash\",\"REPURL\":\"-https://example.org/b\",\"ImageURL\":\"\"}," +
            "{\"REPName\":\"Plain\",\"REPURL\":\"http://example.org/c\",\"ImageURL\":\"\"}," +
            "{\"REPName\":\"Two\",\"REPURL\":\"https://example.org/d\",\"ImageURL\":\"\"}]";
        // Declared before it is assigned because the handler needs the server's own address for
        // the picture. The handler first runs on a request, when the variable is set.
        LoopbackServer? server = null;
        server = new LoopbackServer(r => r.Path == "/img.png"
            ? new LoopbackServer.Reply(200, Body: png)
            : new LoopbackServer.Reply(200, Body: Encoding.UTF8.GetBytes(manifest.Replace("IMG", server!.Url("/img.png")))));
        using var _ = server;
        var rep = new SceneObject("Promotion").AddComponent<PlatformREP>(r =>
        {
            r.serverUrl = server.Url("/api/manifest");
            r.allowLoopbackHttp = true;
            r.entryTemplate = CrossPromotionUi.Entry;
            r.contentParent = new SceneObject("List");
        });
        var opener = new FakeOpener(1);
        rep.opener = opener;
        w.Frames(1);
        rep.Show();
        // The picture arrives by a request of its own after the manifest, so the list being loaded
        // is not enough to wait for.
        Assert.True(Wait(() => rep.Loaded && rep.Items[0].Image is not null));
        Assert.Equal(new[] { "https://example.org/a", "https://example.org/d" }, rep.Items.Select(i => i.URL));
        // The markup stays in the name as it came; with rich text off the label shows the tags as
        // plain characters instead of obeying them.
        Assert.Equal("<b>Ink</b> Racer", rep.Items[0].EntryName);
        Assert.False(rep.Items[0].nameText!.RichText);

        int coins = w.Wallet.Coins;
        // The opener reports 1, a failure, so the click pays nothing and must not use up the
        // link's reward either: the same entry still pays below.
        rep.Items[0].OnClick();
        Assert.Equal(coins, w.Wallet.Coins);
        opener.Code = 0;
        rep.Items[0].OnClick();
        rep.Items[0].OnClick();
        rep.Items[1].OnClick();
        // Two paid links at 25 coins make 50; the second click on the first entry opens the page
        // again but adds nothing.
        Assert.Equal(coins + 50, w.Wallet.Coins);
        Assert.Equal("[\"https://example.org/a\",\"https://example.org/d\"]", Prefs.GetString(PlatformREP.UsedKey));
        rep.RepItem_OnClicked("javascript:alert(1)");
        // One failed click, two on the first entry and one on the second make four. The script
        // link given directly to the handler never got as far as the opener.
        Assert.Equal(4, opener.Opened.Count);
        Assert.False(SafeLink.IsSafePage("https://exa mple.org"));
        Assert.False(SafeLink.IsSafePage("https://user@example.org/"));
    }
}
