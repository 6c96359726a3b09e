/*
 * Sends WebCalls from hand-stepped worlds to loopback servers and checks the outcome on the call
 * and on what the server received. Send enters the world just long enough to start the call;
 * Finish then steps frames until it is done, with WebReplyWait between them. Frames normally
 * advance the world's clock by a millisecond while the socket runs in real time, which lets the
 * time-out tests move the two clocks apart. ScriptedHandler replaces the network where a test
 * needs to show which handler a world uses.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Routines;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Http;

/// <summary>The platform HTTP client against a real loopback server: what a caller can rely on.</summary>
public class WebCallTests
{
    /// <summary>
    /// Empty on purpose: a routine needs a behaviour to start it.
    /// </summary>
    sealed class Host : Behaviour { }

    /// <summary>
    /// The fresh name keeps worlds of different tests from sharing one.
    /// </summary>
    static World NewWorld() => TestWorld.Create("http-" + Guid.NewGuid().ToString("N"), fixedDeltaTime: 0);

    /// <summary>Steps the world (its clock barely moves) until the call is done, in real time for the socket.</summary>
    static WebCall Finish(World world, WebCall call, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        var replies = new WebReplyWait();
        while (!call.IsDone && watch.Elapsed.TotalSeconds < TestPatience.Seconds(seconds))
        {
            // A thousand such frames make one second on the world's clock, so a call's time-out,
            // measured on that clock, stays far off while real time passes.
            world.RunFrames(1, 0.001);
            replies.Wait([world]);
        }
        Assert.True(call.IsDone, "the call did not finish");
        return call;
    }

    static WebCall Send(World world, WebCall call)
    {
        // The call belongs to the world that is current when Send runs, so the scope need not last
        // until the reply.
        using (world.Enter()) return call.Send();
    }

    [Fact]
    public void A_form_post_carries_its_fields_and_headers_and_reads_the_reply()
    {
        using var server = new LoopbackWebServer((c, _) => LoopbackWebServer.Reply(c, 200, "{\"success\":true}"));
        var world = NewWorld();
        var call = Finish(world, Send(world, WebCall.PostForm(server.Url + "/api/game_sync.php", [new("action", "claim"), new("name", "Kaptan ★&=")])
            .WithHeader("User-Agent", "zav-test").WithHeader("Authorization", "Bearer k")));

        Assert.True(call.Succeeded);
        Assert.Equal((200, "{\"success\":true}"), (call.Status, call.Body));
        // Single also proves that the request was sent once and not repeated.
        var (line, body, headers) = Assert.Single(server.Requests);
        Assert.Equal("POST /api/game_sync.php", line);
        // The space becomes +, the star its three UTF-8 bytes E2 98 85, and & and = become %26 and
        // %3D, so the value cannot be read as another field.
        Assert.Equal("action=claim&name=Kaptan+%E2%98%85%26%3D", body);
        Assert.Equal("application/x-www-form-urlencoded", headers["Content-Type"]);
        Assert.Equal(("zav-test", "Bearer k"), (headers["User-Agent"], headers["Authorization"]));
    }

    [Fact]
    public void A_json_post_sends_its_text_as_json()
    {
        using var server = new LoopbackWebServer((c, _) => LoopbackWebServer.Reply(c, 200, "ok"));
        var world = NewWorld();
        Finish(world, Send(world, WebCall.PostJson(server.Url + "/v1/changes", "{\"since\":0}")));
        var (_, body, headers) = Assert.Single(server.Requests);
        Assert.Equal("{\"since\":0}", body);
        Assert.Equal("application/json; charset=utf-8", headers["Content-Type"]);
    }

    [Fact]
    public void A_get_exposes_the_raw_cache_control_header()
    {
        // The directives must come back in this order; a header parsed and written out again could
        // have them rearranged.
        const string directives = "public, max-age=19000, must-revalidate, no-transform";
        using var server = new LoopbackWebServer((c, _) => LoopbackWebServer.Reply(c, 200, "{}", headers: ("Cache-Control", directives)));
        var world = NewWorld();
        var call = Finish(world, Send(world, WebCall.Get(server.Url + "/certs")));
        Assert.Equal(directives, call.CacheControl);
        // Header names match whatever their case, and an absent header gives null.
        Assert.Equal(directives, call.Header("cache-control"));
        Assert.Null(call.Header("X-Absent"));
        Assert.Equal("GET /certs", Assert.Single(server.Requests).line);
    }

    [Theory]
    [InlineData(500, "{\"success\":true}", "HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "<html>gone</html>", "HTTP/1.1 404 Not Found")]
    [InlineData(302, "moved", "HTTP/1.1 302 Found")]
    public void An_error_status_keeps_status_and_body_and_a_redirect_is_not_followed(int status, string body, string error)
    {
        // A followed redirect would show up twice over: as status 200 with "followed", and as a
        // second request in the server's list.
        using var server = new LoopbackWebServer((c, s) => c.Request.Url!.AbsolutePath == "/elsewhere"
            ? LoopbackWebServer.Reply(c, 200, "followed")
            : LoopbackWebServer.Reply(c, status, body, headers: ("Location", s.Url + "/elsewhere")));
        var world = NewWorld();
        var call = Finish(world, Send(world, WebCall.PostForm(server.Url + "/api", [new("a", "1")])));
        Assert.False(call.Succeeded);
        // A complete answer counts as a reply even when its status makes the call fail; the 500
        // case has a body claiming success, and the status still decides.
        Assert.True(call.HasReply);
        Assert.Equal((status, body, error), (call.Status, call.Body, call.Error));
        Assert.Equal("POST /api", Assert.Single(server.Requests).line);
    }

    [Theory]
    [InlineData(64, false, true)]
    [InlineData(65, false, false)]
    [InlineData(64, true, true)]
    [InlineData(65, true, false)]
    public void A_reply_longer_than_the_cap_is_a_failed_transfer_with_its_status(int length, bool chunked, bool fits)
    {
        // A chunked reply announces no length, so there the cap can be enforced only by counting
        // bytes as they arrive; a plain one declares its length up front.
        using var server = new LoopbackWebServer((c, _) => LoopbackWebServer.Reply(c, 200, new string('x', length), chunked));
        var world = NewWorld();
        // The cap is inclusive: 64 bytes pass and 65 fail.
        var call = Finish(world, Send(world, WebCall.Get(server.Url + "/big").WithMaxReplyBytes(64)));
        Assert.Equal(200, call.Status);
        Assert.Equal(fits, call.Succeeded);
        Assert.Equal(fits, call.HasReply);
        Assert.Equal(fits ? null : "Reply larger than 64 bytes", call.Error);
        // Over the cap the body is empty, not cut to the first 64 bytes, while the status that
        // came with the headers stays.
        Assert.Equal(fits ? length : 0, call.Body.Length);
    }

    [Fact]
    public void The_time_out_runs_on_the_worlds_clock()
    {
        // The server holds its answer until it is disposed at the end of the test, so no reply can
        // beat the deadline.
        using var server = new LoopbackWebServer(async (c, s) => { await s.Released; await LoopbackWebServer.Reply(c, 200, "late"); });
        var world = NewWorld();
        var call = Send(world, WebCall.Get(server.Url + "/hang").WithTimeout(15));
        // Waits for the request to arrive, so that the time-out meets a transfer under way; the
        // world is not stepped meanwhile.
        Assert.True(SpinUntil(() => !server.Requests.IsEmpty));
        world.RunFrames(14, 1);
        // Real time passes too, and must not end the call before its deadline on the world's clock.
        Thread.Sleep(50);
        // The world's clock is now 14.001 seconds past the send, short of 15; the one-second frame
        // below takes it to 15.001.
        world.RunFrames(1, 0.001);
        Assert.False(call.IsDone);
        world.RunFrames(1, 1);
        // Ended on the frame its deadline passed, however long the transfer takes to notice.
        Assert.True(call.IsDone);
        Assert.Equal((WebCall.TimeoutError, 0, false), (call.Error, call.Status, call.HasReply));
        // The call no longer counts as running, although the server still holds the request.
        Assert.Equal(0, WebAccess.For(world).RunningCount);
    }

    [Fact]
    public void A_time_out_that_also_waits_for_real_time_needs_both_clocks()
    {
        using var server = new LoopbackWebServer(async (c, s) => { await s.Released; await LoopbackWebServer.Reply(c, 200, "late"); });
        var world = NewWorld();
        WebAccess.For(world).TimeoutsAlsoWaitForRealTime = true;
        var watch = Stopwatch.StartNew();
        var call = Send(world, WebCall.Get(server.Url + "/hang").WithTimeout(3));
        // Ten seconds pass on the world's clock, well past the limit of 3, but hardly any in real
        // time, so the call must go on.
        world.RunFrames(10, 1);
        Assert.False(call.IsDone);

        Finish(world, call);
        Assert.Equal(WebCall.TimeoutError, call.Error);
        // The watch started before Send, so its reading cannot be shorter than the real time the
        // call had.
        Assert.True(watch.Elapsed.TotalSeconds >= 3, "timed out after " + watch.Elapsed.TotalSeconds + " s of real time");
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"success\":", 200)]
    public void A_dropped_connection_ends_the_call_without_a_reply(string sentBeforeClosing, int status)
    {
        using var server = new DroppingServer(sentBeforeClosing);
        var world = NewWorld();
        var call = Finish(world, Send(world, WebCall.PostForm(server.Url + "/api", [new("a", "1")])));
        // The part of the body that did arrive is dropped, so a caller cannot mistake it for an
        // answer.
        Assert.Equal((status, false, ""), (call.Status, call.HasReply, call.Body));
        Assert.False(string.IsNullOrEmpty(call.Error));
    }

    [Fact]
    public void An_aborted_call_ends_without_a_reply()
    {
        using var server = new LoopbackWebServer(async (_, s) => await s.Released);
        var world = NewWorld();
        var held = Send(world, WebCall.Get(server.Url + "/hold"));
        // Without this wait the abort could come before the request reached the server, and would
        // not test a transfer in progress.
        Assert.True(SpinUntil(() => !server.Requests.IsEmpty));
        held.Abort();
        // Frames are stepped here because the test does not assume that the call is done when
        // Abort returns.
        Finish(world, held);
        Assert.Equal((WebCall.AbortedError, false), (held.Error, held.HasReply));
        // Aborting and disposing a call that has already ended must not throw.
        held.Abort();
        held.Dispose();
    }

    [Fact]
    public void A_bad_address_is_an_error_not_an_exception()
    {
        var world = NewWorld();
        // One text that is no address, one without scheme or host, and one with a scheme other
        // than http or https. Each must still end through IsDone, so a caller needs no separate
        // path for bad input.
        foreach (var address in new[] { "not a url", "/relative", "ftp://127.0.0.1/x" })
        {
            var call = Finish(world, Send(world, WebCall.Get(address)));
            Assert.False(call.Succeeded);
            Assert.False(string.IsNullOrEmpty(call.Error));
        }
    }

    [Fact]
    public void Each_world_uses_its_own_handler_and_a_routine_waits_for_the_call()
    {
        using var server = new LoopbackWebServer((c, _) => LoopbackWebServer.Reply(c, 200, "from the socket"));
        var faked = NewWorld();
        var plain = NewWorld();
        using var handler = new ScriptedHandler(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("from the handler") });
        // Set before the routine sends, and on this world alone; the plain world keeps the real
        // network.
        WebAccess.For(faked).UseHandler(handler);

        string? seen = null;
        IEnumerator Body(string url)
        {
            var call = WebCall.Get(url).Send();
            // Yielding the completion task holds the routine until the call has ended, so Body is
            // filled when it is read.
            yield return call.Completion;
            seen = call.Body;
        }
        using (faked.Enter()) new SceneObject("host").AddComponent<Host>().StartRoutine(Body(server.Url + "/a"));
        // The call is local to the routine, so the test steps until its result shows instead of
        // using Finish.
        Assert.True(StepUntil(faked, () => seen != null));
        Assert.Equal("from the handler", seen);
        Assert.Equal(server.Url + "/a", Assert.Single(handler.Seen));
        // The address was the real server's, so an empty list proves that the handler took the
        // socket's place.
        Assert.Empty(server.Requests);

        Assert.Equal("from the socket", Finish(plain, Send(plain, WebCall.Get(server.Url + "/b"))).Body);
    }

    [Fact]
    public async Task Quitting_the_world_aborts_its_running_calls()
    {
        using var server = new LoopbackWebServer(async (_, s) => await s.Released);
        var world = NewWorld();
        var call = Send(world, WebCall.Get(server.Url + "/hold"));
        world.Quit();
        // A world that has quit is not stepped any more, so completion has to come without a
        // frame; the limit keeps a failure from hanging the test.
        await call.Completion.WaitAsync(TestPatience.Of(TimeSpan.FromSeconds(10)));
        Assert.Equal(WebCall.AbortedError, call.Error);
    }

    [Theory]
    [InlineData("https://zav.example.org/api/game_sync.php", true)]
    [InlineData("https://203.0.113.7/certs", true)]
    [InlineData("http://127.0.0.1:8080/api", true)]
    [InlineData("http://127.8.0.1/api", true)]
    [InlineData("http://localhost/api", true)]
    [InlineData("http://[::1]:9/api", true)]
    [InlineData("http://zav.example.org/api", false)]
    [InlineData("http://127.0.0.1.zav.example.org/api", false)]
    [InlineData("http://10.0.0.2/api", false)]
    [InlineData("ftp://127.0.0.1/api", false)]
    [InlineData("zav.example.org/api", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Secrets_travel_over_https_or_to_loopback_only(string? url, bool secure) => Assert.Equal(secure, WebAddress.IsSecure(url));

    /// <summary>Waits, the world's clock standing still, for what the socket's side does on its own threads.</summary>
    static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TestPatience.Of(TimeSpan.FromSeconds(10)));

    /// <summary>Steps the world (its clock barely moves) until the condition holds, waiting on its calls between frames.</summary>
    static bool StepUntil(World world, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var replies = new WebReplyWait();
        while (!condition() && watch.Elapsed.TotalSeconds < TestPatience.Seconds(10))
        {
            world.RunFrames(1, 0.001);
            replies.Wait([world]);
        }
        // Asked once more, so a condition met in the last frame counts and running out of time
        // gives false.
        return condition();
    }

    /// <summary>
    /// Answers at once with an already completed task, so no network is involved.
    /// </summary>
    sealed class ScriptedHandler(Func<HttpRequestMessage, HttpResponseMessage> reply) : HttpMessageHandler
    {
        public List<string> Seen { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // An HttpClient may call its handler from several threads at once, and List is not
            // made for that.
            lock (Seen) Seen.Add(request.RequestUri!.ToString());
            return Task.FromResult(reply(request));
        }
    }
}
