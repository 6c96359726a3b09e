/*
 * Follows emblems from A's upload through the server to Z's GuildEmblemCache, covering transfer,
 * change notices, eviction and waiting times. UploadFromA stores an image and returns its
 * revision; Z then looks the fleet up until its cache entry reaches the expected state. An entry's
 * minimumRevision and requestAfter decide which transfers it accepts and when it may ask again.
 * The cache belongs to a client's world, so direct calls to it are made inside ZWorld.Enter.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Emblem downloads through the client cache on a real server: A leads Sea_Wolves and uploads, Z (outside it) looks emblems up.</summary>
public sealed class GuildEmblemCacheTests : IDisposable
{
    const string Fleet = FleetCommandRig.Fleet;

    readonly FleetCommandRig fleet = new(members: 1);

    public void Dispose() => fleet.Dispose();

    Player Z => fleet.Outsider;

    World ZWorld => fleet.Rig.Clients[fleet.ClientOf(Z)];

    float ZNow => (float)ZWorld.Clock.RealtimeSinceStartup;

    long UploadFromA(byte[] png)
    {
        // An upload produces two status messages, the last being the saved notice, so the helper
        // waits for two more than before. Uploads by the same player must be EmblemUploadSpacing
        // apart, which callers arrange by running time between them.
        var before = fleet.Statuses(fleet.Leader).Count;
        fleet.Rig.Ask(0, fleet.Leader, g => g.UploadGuildEmblem(png));
        fleet.AwaitStatuses(fleet.Leader, before + 2);
        Assert.Equal("ui_emblem_saved", fleet.Statuses(fleet.Leader)[^1]);
        return fleet.Rig.OnServer(() => fleet.Rig.Store.LoadGuildEmblem(Fleet)!.revision);
    }

    byte[] StoredPng => fleet.Rig.OnServer(() => fleet.Rig.Store.LoadGuildEmblem(Fleet)!.png!);

    /// <summary>Counts the emblem requests the server receives, then hands them on as usual.</summary>
    Func<int> CountRequests()
    {
        var count = 0;
        // Commands arrive with a numeric id, hashed from the full type name and the method name.
        // The same text has to be hashed here, or the comparison would match nothing and the count
        // would stay 0.
        var request = Fnv1a.Hash32(typeof(PlayerGuild).FullName + "." + nameof(PlayerGuild.CmdRequestGuildEmblem));
        fleet.Rig.OnServer(() =>
        {
            var server = NetworkServer.Current;
            server.RegisterHandler<CommandMessage>((connection, message) =>
            {
                if (message.functionId == request) count++;
                // The new handler takes the place of the usual one, so without this call no
                // command would reach its method.
                server.CommandDispatcher(connection, message);
            });
        });
        return () => count;
    }

    [Fact]
    public void Another_client_fetches_and_decodes_the_emblem_and_after_a_change_notice_shows_the_new_one()
    {
        var first = UploadFromA(TestPngs.Emblem(1));
        Assert.True(fleet.ShowEmblemUntil(Z, Fleet, e => e.sprite != null));
        var entry = fleet.CachedEmblem(Z, Fleet)!;
        var shown = entry.sprite!;
        Assert.Equal(first, entry.revision);
        Assert.Equal((new Rect(0, 0, 512, 512), new Vector2(0.5f, 0.5f)), (shown.Rect, shown.Pivot));
        Assert.Equal((512, 512, TextureFilter.Bilinear, TextureWrap.Clamp), (shown.Texture.Width, shown.Texture.Height, shown.Texture.Filter, shown.Texture.Wrap));

        // Time has to pass before A may upload again. The notice then reaches Z without a lookup:
        // it raises minimumRevision and clears requestAfter, and the next lookup fetches the new
        // image into the same entry.
        fleet.Rig.RunLongSeconds(PlayerGuild.EmblemUploadSpacing);
        var second = UploadFromA(TestPngs.Emblem(2));
        Assert.True(fleet.Rig.RunUntil(() => entry is { requestAfter: 0 } && entry.minimumRevision == second));
        Assert.True(fleet.ShowEmblemUntil(Z, Fleet, e => e.revision == second));
        Assert.NotSame(shown, entry.sprite);
        Assert.True(second > first);
    }

    [Fact]
    public void A_late_transfer_of_an_older_revision_is_refused_and_the_image_shown_stays()
    {
        var old = UploadFromA(TestPngs.Emblem(1));
        var oldPng = StoredPng;
        Assert.True(fleet.ShowEmblemUntil(Z, Fleet, e => e.sprite != null));
        fleet.Rig.RunLongSeconds(PlayerGuild.EmblemUploadSpacing);
        var current = UploadFromA(TestPngs.Emblem(2));
        var entry = fleet.CachedEmblem(Z, Fleet)!;
        // Z has been told of the newer revision but has not looked it up, so its entry still shows
        // the old image. The transfers below are played by hand against that state.
        Assert.True(fleet.Rig.RunUntil(() => entry.minimumRevision == current));
        var shown = entry.sprite;

        using (ZWorld.Enter())
        {
            // A marker value, so that the refused Begin can be seen to reset it. The old revision
            // lies below minimumRevision, so no buffer is created and the entry may ask again at
            // once.
            entry.requestAfter = 99;
            GuildEmblemCache.Begin(Fleet, old, oldPng.Length);
            Assert.Equal((0f, (byte[]?)null), (entry.requestAfter, entry.bytes));
            // A transfer of the current revision whose chunks are interleaved with the old one's.
            GuildEmblemCache.Begin(Fleet, current, oldPng.Length);
            GuildEmblemCache.Receive(Fleet, old, 0, oldPng[..Math.Min(oldPng.Length, GuildEmblemPng.ChunkBytes)]);
            Assert.Equal(0, entry.offset);
            // Then an even newer notice: what is left of this transfer is refused too.
            GuildEmblemCache.Invalidate(Fleet, current + 1);
            for (var offset = 0; offset < oldPng.Length; offset += GuildEmblemPng.ChunkBytes)
                GuildEmblemCache.Receive(Fleet, current, offset, oldPng[offset..Math.Min(oldPng.Length, offset + GuildEmblemPng.ChunkBytes)]);
        }
        Assert.Equal((old, 0), (entry.revision, entry.offset));
        Assert.Same(shown, entry.sprite);
    }

    [Fact]
    public void A_fleet_without_an_emblem_is_asked_for_again_only_after_a_minute()
    {
        var requests = CountRequests();
        // Revision 0 is the answer for a fleet without an emblem, and it is cached like any other.
        Assert.True(fleet.ShowEmblemUntil(Z, "Dark_Keel", e => e.revision == 0));
        Assert.Equal(1, requests());

        // Lookups continue throughout the wait but send nothing until UnchangedSeconds have
        // passed. Stopping two seconds short and then running three more puts the second request
        // just beyond the limit.
        fleet.Rig.RunLongSeconds(GuildEmblemCache.UnchangedSeconds - 2, () => fleet.LookUpEmblem(Z, "Dark_Keel"));
        Assert.Equal(1, requests());
        fleet.Rig.RunLongSeconds(3, () => fleet.LookUpEmblem(Z, "Dark_Keel"));
        Assert.True(fleet.Rig.RunUntil(() => requests() == 2));
        Assert.Null(fleet.CachedEmblem(Z, "Dark_Keel")!.sprite);
    }

    [Fact]
    public void The_thirty_third_fleet_evicts_the_one_seen_longest_ago_and_bad_names_are_not_kept()
    {
        for (var i = 0; i < GuildEmblemCache.Capacity; i++)
        {
            fleet.LookUpEmblem(Z, "F" + i);
            // One frame between lookups gives each entry a different time of last use, without
            // which the oldest would be ambiguous.
            fleet.Rig.RunSeconds(1.0 / 60);
        }
        // Looking F0 up again makes F1 the oldest, so adding F32 to the full cache evicts F1. The
        // empty and the 17-character names that follow must not push out anything.
        fleet.LookUpEmblem(Z, "F0");
        fleet.Rig.RunSeconds(1.0 / 60);
        fleet.LookUpEmblem(Z, "F32");
        fleet.Rig.RunSeconds(1.0 / 60);
        fleet.LookUpEmblem(Z, "");
        fleet.LookUpEmblem(Z, new string('x', 17));

        using (ZWorld.Enter())
        {
            var held = GuildEmblemCache.Entries.Keys.ToHashSet();
            Assert.Equal(GuildEmblemCache.Capacity, held.Count);
            Assert.Contains("F0", held);
            Assert.Contains("F32", held);
            Assert.DoesNotContain("F1", held);
            Assert.Null(GuildEmblemCache.Get(new string('x', 17)));
        }
    }

    [Fact]
    public void A_new_connection_empties_the_cache_and_releases_its_images()
    {
        UploadFromA(TestPngs.Emblem(1));
        Assert.True(fleet.ShowEmblemUntil(Z, Fleet, e => e.sprite != null));
        // Held from before the reconnect because the emptied cache no longer leads to it; its null
        // sprite at the end shows that the image was let go.
        var entry = fleet.CachedEmblem(Z, Fleet)!;

        var port = NetworkServer.For(fleet.Rig.Server).listenPort;
        using (ZWorld.Enter())
        {
            NetworkManager.singleton!.StopClient();
            NetworkManager.singleton.StartClient("127.0.0.1", port);
        }
        Assert.True(fleet.Rig.RunUntil(() => NetworkClient.For(ZWorld).isConnected));
        fleet.LookUpEmblem(Z, "Dark_Keel");

        using (ZWorld.Enter()) Assert.Equal(["Dark_Keel"], GuildEmblemCache.Entries.Keys);
        Assert.Null(entry.sprite);
    }

    [Fact]
    public void The_server_says_try_again_during_a_download_or_within_half_a_second_and_unchanged_for_the_revision_held()
    {
        // Noise compresses badly, which makes for a long transfer and leaves time to send a second
        // request while bytes is still being filled.
        var revision = UploadFromA(TestPngs.NoiseEmblem());
        fleet.LookUpEmblem(Z, Fleet);
        var entry = fleet.CachedEmblem(Z, Fleet)!;
        Assert.True(fleet.Rig.RunUntil(() => entry.bytes != null));
        // Raw requests bypass the cache's own waiting time, so the server's answer can be tested.
        // The retry answer shortens requestAfter to RetrySeconds at most and leaves the running
        // download alone.
        RawRequest(-1);
        Assert.True(fleet.Rig.RunUntil(() => entry.requestAfter <= ZNow + GuildEmblemCache.RetrySeconds && entry.bytes != null), "no retry answer during the download");
        Assert.True(fleet.Rig.RunUntil(() => entry.sprite != null));

        // Cleared so that the unchanged answer is recognisable by the long wait it sets. The same
        // request repeated at once gets the short retry wait instead, although the revision still
        // matches.
        entry.requestAfter = 0;
        RawRequest(revision);
        Assert.True(fleet.Rig.RunUntil(() => entry.requestAfter > ZNow + GuildEmblemCache.RequestSeconds), "no unchanged answer");
        RawRequest(revision);
        Assert.True(fleet.Rig.RunUntil(() => entry.requestAfter <= ZNow + GuildEmblemCache.RetrySeconds), "no retry answer within half a second");
        Assert.Equal(revision, entry.revision);
    }

    /// <summary>
    /// The arguments are written in the order the command reads them: the fleet name, then the
    /// revision the client claims to hold.
    /// </summary>
    void RawRequest(long knownRevision) =>
        fleet.Raw(Z, nameof(PlayerGuild.CmdRequestGuildEmblem), w => { w.WriteString(Fleet); w.WriteVarLong(knownRevision); });
}
