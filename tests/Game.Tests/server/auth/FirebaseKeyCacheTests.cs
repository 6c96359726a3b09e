using System.Collections;
using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Routines;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Auth;

/// <summary>The signing-key cache of one world against the stand-in's certificate list, on the world's manual clock.</summary>
public sealed class FirebaseKeyCacheTests : IDisposable
{
    /// <summary>
    /// Has no behaviour of its own; it exists because a routine needs a component to run on.
    /// </summary>
    sealed class Host : Behaviour { }

    readonly IdentityStandIn standIn = new();
    readonly StoreTestWorld server = new();
    readonly Host host;

    public FirebaseKeyCacheTests()
    {
        server.World.EnvironmentOverrides[FirebaseIdToken.KeysUrlVariable] = IdentityStandIn.KeysUrl;
        WebAccess.For(server.World).UseHandler(standIn.Handler());
        using (server.World.Enter()) host = new SceneObject("host").AddComponent<Host>();
    }

    public void Dispose()
    {
        server.Dispose();
        standIn.Dispose();
    }

    IReadOnlyDictionary<string, Microsoft.IdentityModel.Tokens.RsaSecurityKey> Keys
    {
        get { using (server.World.Enter()) return FirebaseKeyCache.Keys; }
    }

    /// <summary>
    /// Only starts the routine; frames must be run afterwards for it to finish. Tests use this to
    /// have several askers waiting at once.
    /// </summary>
    Routine Start(bool force)
    {
        using (server.World.Enter()) return host.StartRoutine(FirebaseKeyCache.Ensure(force));
    }

    void Finish(params Routine[] routines)
    {
        // The limit is measured in real time because replies arrive from real asynchronous work,
        // while the world's clock moves only when told to.
        var watch = Stopwatch.StartNew();
        var replies = new WebReplyWait();
        while (routines.Any(r => r.IsRunning) && watch.Elapsed.TotalSeconds < TestPatience.Seconds(10))
        {
            server.World.RunFrames(1, 0.001);
            replies.Wait([server.World]);
        }
        // Turns a timeout into a test failure, since the loop above also ends when patience runs
        // out.
        Assert.DoesNotContain(routines, r => r.IsRunning);
    }

    void Ensure(bool force = false) => Finish(Start(force));

    [Theory]
    [InlineData("public, max-age=19000, must-revalidate, no-transform", 19000)]
    [InlineData("max-age=5", 60)]
    [InlineData(null, 3600)]
    [InlineData("public, max-age=999999", 86400)]
    public void The_keys_stay_fresh_as_long_as_the_lists_max_age_allows(string? cacheControl, double seconds)
    {
        standIn.CertReplies.Enqueue(new IdentityStandIn.Reply(Body: IdentityStandIn.CertificateList(standIn.Keys), CacheControl: cacheControl));
        Ensure();
        Assert.Equal(1, standIn.CertDownloads);
        Assert.Equal(["key-1"], Keys.Keys);
        server.Clock.Advance(seconds - 1);
        Ensure();
        Assert.Equal(1, standIn.CertDownloads);
        server.Clock.Advance(1.5);
        Ensure();
        Assert.Equal(2, standIn.CertDownloads);
    }

    [Fact]
    public void Askers_during_a_download_share_it_and_a_forced_one_downloads_again()
    {
        // Keeps the first reply open so that the other askers certainly arrive during the
        // download.
        var hold = new TaskCompletionSource();
        standIn.CertReplies.Enqueue(new IdentityStandIn.Reply(Body: IdentityStandIn.CertificateList(standIn.Keys), CacheControl: "max-age=600", Hold: hold));
        var first = Start(force: false);
        var second = Start(force: false);
        var forced = Start(force: true);
        Assert.True(SpinUntil(() => standIn.CertDownloads == 1));
        // Extra frames give a waiting asker the chance to return too early, which the next line
        // would catch.
        server.World.RunFrames(5, 0.001);
        Assert.True(second.IsRunning && forced.IsRunning);
        hold.SetResult();
        Finish(first, second, forced);
        // One download served both ordinary askers, and the forced one added its own.
        Assert.Equal(2, standIn.CertDownloads);
    }

    [Fact]
    public void A_failed_or_empty_download_keeps_the_old_keys_even_past_their_expiry()
    {
        Ensure();
        var kept = Keys;
        standIn.Keys.Add(new TestSigningKey("key-2"));
        // Three failures in turn: a readable list without a certificate, valid certificates under
        // status 500, and a dropped connection. The second shows that the status is checked before
        // the body is used.
        standIn.CertReplies.Enqueue(new IdentityStandIn.Reply(Body: "{\"kid\":\"not a certificate\"}"));
        standIn.CertReplies.Enqueue(new IdentityStandIn.Reply(Status: 500, Body: IdentityStandIn.CertificateList(standIn.Keys)));
        standIn.CertReplies.Enqueue(new IdentityStandIn.Reply(Drop: true));
        Ensure(force: true);
        Assert.Contains("[FirebaseAuth] Google returned no usable signing keys.", server.Errors);
        server.Clock.Advance(20000);
        Ensure();
        Assert.Contains("[FirebaseAuth] Could not download signing keys: HTTP/1.1 500 Internal Server Error", server.Errors);
        server.Clock.Advance(20);
        Ensure();
        Assert.Contains(server.Errors, e => e.StartsWith("[FirebaseAuth] Could not download signing keys: ", StringComparison.Ordinal) && !e.Contains("500", StringComparison.Ordinal));
        // The very same object must remain, so a failure neither clears nor rebuilds the key set.
        Assert.Same(kept, Keys);
        Assert.Equal(4, standIn.CertDownloads);

        // The clock has not been advanced since the last failure, yet this call downloads again:
        // failing does not make the expired keys fresh. The queue is empty now, so key-2 finally
        // arrives.
        Ensure();
        Assert.Equal(["key-1", "key-2"], Keys.Keys.Order());
        Assert.Equal(5, standIn.CertDownloads);
    }

    /// <summary>
    /// Plain http is allowed only for loopback addresses, and naming port 443 does not make it
    /// acceptable. A refused address causes no request at all and leaves the key set empty.
    /// </summary>
    [Theory]
    [InlineData("http://identity.zav.test/certs", false)]
    [InlineData("http://identity.zav.test:443/certs", false)]
    [InlineData("http://127.0.0.1:{plain}/certs", true)]
    [InlineData("http://localhost:{plain}/certs", true)]
    public void Plain_http_is_asked_only_on_this_machine(string address, bool asked)
    {
        server.World.EnvironmentOverrides[FirebaseIdToken.KeysUrlVariable] = address.Replace("{plain}", standIn.PlainPort.ToString());
        Ensure();
        Assert.Equal(asked ? 1 : 0, standIn.Requests.Count);
        Assert.Equal(asked, Keys.Count == 1);
    }

    bool SpinUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        var replies = new WebReplyWait();
        while (!condition() && watch.Elapsed.TotalSeconds < TestPatience.Seconds(10))
        {
            server.World.RunFrames(1, 0.001);
            replies.Wait([server.World]);
        }
        // Asks once more, so a condition met in the very last frame still counts.
        return condition();
    }
}
