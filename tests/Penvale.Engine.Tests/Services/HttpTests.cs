/*
 * Runs Http.GetAsync and Http.PostAsync against a LoopbackServer and checks what a caller gets
 * back: status, headers, body, and failures given as results. The test thread plays the engine's
 * main thread: each test hands its task to Await, which runs frames until the task completes,
 * because code awaiting a request on that thread resumes inside a frame.
 */
using System.Diagnostics;
using System.Text;

namespace Penvale.Engine.Tests.Services;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one has its own engine,
    /// made before the test body runs and shut down after it.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-http") });

    public void Dispose() => engine.Shutdown();

    /// <summary>Runs frames (pumping the main thread) until the task is done.</summary>
    private T Await<T>(Task<T> task, int seconds = 10)
    {
        // Blocking on the task instead could hang, since a continuation meant for the main thread
        // runs only when this thread runs a frame.
        var sw = Stopwatch.StartNew();
        while (!task.IsCompleted && sw.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            engine.RunFrame(1f / 60f);
            // Gives the server and network threads time to work, where a bare loop would keep a
            // core busy.
            Thread.Sleep(2);
        }
        engine.RunFrame(1f / 60f);
        Assert.True(task.IsCompleted, "request did not finish");
        // The task is complete here, so Result does not block; had it faulted, Result would throw
        // and fail the test.
        return task.Result;
    }

    [Fact]
    public void Get_returns_status_headers_and_body_with_case_insensitive_lookup()
    {
        using var server = new LoopbackServer(r => new LoopbackServer.Reply(200, "OK",
            [("Date", "Tue, 03 Jun 2025 08:15:30 GMT"), ("X-Custom", "abc")], Encoding.UTF8.GetBytes("你好")));
        var res = Await(Http.GetAsync(server.Url("/time"), new Dictionary<string, string> { ["X-Token"] = "t1" }));
        Assert.True(res.Success);
        Assert.Equal(200, res.StatusCode);
        // The reply names no Content-Type, so this also shows that a body without a stated charset
        // is decoded as UTF-8.
        Assert.Equal("你好", res.Text);
        Assert.Equal("Tue, 03 Jun 2025 08:15:30 GMT", res.GetHeader("DATE"));
        Assert.Equal("Tue, 03 Jun 2025 08:15:30 GMT", res.GetHeader("date"));
        Assert.Equal("abc", res.GetHeader("x-custom"));
        Assert.Null(res.GetHeader("X-Missing"));
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal("GET", req.Method);
        Assert.Equal("/time", req.Path);
        Assert.Equal("t1", req.Headers["X-Token"]);
    }

    [Fact]
    public void A_date_header_in_a_non_standard_form_reaches_the_caller_unchanged()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, "OK", [("Date", "Tue, 03 Jun 2025 16:15:30 +0800")]));
        var res = Await(Http.GetAsync(server.Url()));
        // HTTP dates end in GMT, so parsing and formatting this one again would change the text;
        // the raw string has to come through, offset included.
        Assert.Equal("Tue, 03 Jun 2025 16:15:30 +0800", res.GetHeader("Date"));
    }

    [Fact]
    public void Post_sends_string_and_byte_bodies_with_their_content_type()
    {
        // Echoes the body, so the response shows which bytes the client really sent.
        using var server = new LoopbackServer(r => new LoopbackServer.Reply(201, "Created", null, r.Body));
        var res = Await(Http.PostAsync(server.Url("/api"), "{\"a\":\"中\"}", "application/json"));
        Assert.True(res.Success);
        Assert.Equal(201, res.StatusCode);
        Assert.Equal("{\"a\":\"中\"}", res.Text);
        server.Requests.TryDequeue(out var first);
        // Only the start is compared, because a charset parameter may follow the media type.
        Assert.StartsWith("application/json", first!.Headers["Content-Type"]);

        // 255 and 254 occur nowhere in UTF-8, so a body passed through text on its way would come
        // back changed.
        var bytes = new byte[] { 0, 1, 2, 255, 254 };
        var res2 = Await(Http.PostAsync(server.Url("/bin"), bytes));
        Assert.Equal(bytes, res2.Bytes);
        server.Requests.TryDequeue(out var second);
        Assert.Equal("application/octet-stream", second!.Headers["Content-Type"]);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void An_error_status_is_a_failed_result_with_the_answer_kept(int status, string reason)
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(status, reason, [("Date", "Tue, 03 Jun 2025 08:15:30 GMT")], Encoding.UTF8.GetBytes("oops")));
        var res = Await(Http.GetAsync(server.Url()));
        Assert.False(res.Success);
        // An answer did arrive, so this is no network error even though Success is false.
        Assert.False(res.IsNetworkError);
        Assert.Equal(HttpFailure.HttpError, res.Failure);
        Assert.Equal(status, res.StatusCode);
        Assert.Contains(status.ToString(), res.Error);
        Assert.Equal("oops", res.Text);
        Assert.NotNull(res.GetHeader("Date"));
    }

    [Fact]
    public void A_slow_server_times_out_as_a_result_not_an_exception()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, DelayMs: 3000));
        var sw = Stopwatch.StartNew();
        var res = Await(Http.GetAsync(server.Url(), timeout: TimeSpan.FromMilliseconds(300)));
        // The bound lies between the 300 ms timeout and the 3 s server delay, so a client that
        // waited for the answer would fail here.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2.5));
        Assert.False(res.Success);
        Assert.Equal(HttpFailure.Timeout, res.Failure);
        Assert.Equal(0, res.StatusCode);
        Assert.Contains("timed out", res.Error);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp-ish://")]
    public void Unreachable_or_invalid_targets_fail_without_throwing(string kind)
    {
        string url = kind == "refused" ? $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" : kind;
        var res = Await(Http.GetAsync(url, timeout: TimeSpan.FromSeconds(5)));
        Assert.False(res.Success);
        Assert.True(res.IsNetworkError);
        Assert.NotNull(res.Error);
        // Only the refused connection has its failure kind pinned; for the bad URLs it is enough
        // that IsNetworkError is true and an error text is given.
        if (kind == "refused") Assert.Equal(HttpFailure.ConnectionFailed, res.Failure);
    }

    [Fact]
    public void Awaiting_from_main_thread_code_resumes_on_the_main_thread_inside_a_frame()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, Body: Encoding.UTF8.GetBytes("ok")));
        int mainThread = Environment.CurrentManagedThreadId;
        // No thread or frame has the number -1, so a continuation that never ran cannot pass for
        // one that did.
        int resumedOn = -1;
        int resumedAtFrame = -1;
        async Task<int> Fetch()
        {
            var r = await Http.GetAsync(server.Url());
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAtFrame = Time.FrameCount;
            return r.StatusCode;
        }
        // Fetch runs on this thread up to its first unfinished await and then returns; the rest
        // runs while Await pumps frames.
        var task = Fetch();
        Assert.Equal(200, Await(task));
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedAtFrame > 0);
    }
}
