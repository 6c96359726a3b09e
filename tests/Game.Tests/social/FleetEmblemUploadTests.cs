/*
 * Sends emblem files from clients to the server and checks the status texts the sender gets, the
 * stored emblem, the news and what other clients are told. Uploads take two routes: Upload goes
 * through the client's own checks and chunking, while the Raw calls of FleetCommandRig send single
 * commands, so a test can break their order, size or timing. The server takes a begin with the
 * total length, then chunks whose offsets must follow on from each other. Statuses pile up over a
 * test, so the counts given to AwaitStatuses are running totals.
 */
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Emblem uploads over loopback: A leads Sea_Wolves, B is a plain member, Z sails outside.</summary>
public sealed class FleetEmblemUploadTests : IDisposable
{
    const string Fleet = FleetCommandRig.Fleet;
    const int Chunk = GuildEmblemPng.ChunkBytes;

    readonly FleetCommandRig fleet = new(members: 1);

    public void Dispose() => fleet.Dispose();

    void Upload(Player captain, byte[] png) => fleet.Rig.Ask(fleet.ClientOf(captain), captain, g => g.UploadGuildEmblem(png));

    /// <summary>
    /// Read from the server's store at each use, so it shows the state at that moment; null means
    /// that no emblem is stored.
    /// </summary>
    GuildEmblemRecord? Stored => fleet.Rig.OnServer(() => fleet.Rig.Store.LoadGuildEmblem(Fleet));

    [Theory]
    [InlineData("with a text chunk")]
    [InlineData("of the largest size")]
    public void An_upload_is_stored_encoded_afresh_and_every_client_is_told_its_revision(string kind)
    {
        // This text travels in a tEXt chunk as keyword, zero byte, text. If it turned up in the
        // stored file, the upload would have been kept as sent instead of being encoded again from
        // its pixels.
        var marker = "Made with a paint program"u8.ToArray();
        var png = kind == "with a text chunk"
            ? TestPngs.WithChunk(TestPngs.Emblem(7), "tEXt", [.. "Comment"u8, 0, .. marker])
            : TestPngs.PaddedTo(TestPngs.Emblem(7), GuildEmblemPng.MaximumBytes);
        var everyone = new[] { fleet.Leader, fleet.Members[0], fleet.Outsider };
        // Each client looks the emblem up first and caches the answer, revision 0 for none. The
        // wait at the end reads minimumRevision from the cached entry.
        foreach (var captain in everyone) Assert.True(fleet.ShowEmblemUntil(captain, Fleet, e => e.revision == 0), $"{captain.Name}: no answer");

        Upload(fleet.Leader, png);
        fleet.AwaitStatuses(fleet.Leader, 2);

        Assert.Equal(["ui_emblem_uploading", "ui_emblem_saved"], fleet.Statuses(fleet.Leader));
        Assert.False(fleet.Own(fleet.Leader).EmblemUploadBusy);
        var stored = Stored!;
        Assert.True(GuildEmblemPng.HasValidHeader(stored.png));
        Assert.Equal(TestPngs.Pixels(7), GuildEmblemPng.DecodePixels(stored.png));
        Assert.True(stored.png!.Length < 200_000);
        // Only the text chunk case can fail here, since the padded file does not contain the
        // marker; the size limit above is what bears on the padded one.
        Assert.False(stored.png.AsSpan().IndexOf(marker) >= 0, "the uploaded file's own chunks were kept");
        // A matching minimumRevision shows that the client was told of the new revision, not that
        // it has fetched the image yet.
        foreach (var captain in everyone)
            Assert.True(fleet.Rig.RunUntil(() => fleet.CachedEmblem(captain, Fleet)?.minimumRevision == stored.revision), $"{captain.Name} was not told");
        Assert.Equal(["A filo amblemini değiştirdi."], fleet.News("Amblem"));
    }

    /// <summary>
    /// clientRefuses tells which files the client's own check catches: wrong length and wrong
    /// dimensions. Corrupt or over-inflating data passes that check and is refused only by the
    /// server. The 511 rows take 2049 bytes each: one PNG filter byte and 512 pixels of four bytes.
    /// </summary>
    static (byte[] png, bool clientRefuses) Invalid(string kind) => kind switch
    {
        "one byte too long" => (TestPngs.PaddedTo(TestPngs.Emblem(1), GuildEmblemPng.MaximumBytes + 1), true),
        "512 x 511" => (TestPngs.Build(512, 511, 6, 8, 0, new byte[511 * 2049]), true),
        "corrupt data" => (Corrupt(), false),
        "a stream that inflates far past the image" => (TestPngs.Bomb(), false),
        _ => throw new ArgumentException(kind),
    };

    static byte[] Corrupt()
    {
        var png = TestPngs.NoiseEmblem();
        // XOR with a non-zero value changes each byte it touches. The first and last 100 bytes
        // stay intact, so the header still passes the client's check and the damage shows only
        // when the server decodes the file.
        for (var i = 100; i < png.Length - 100; i += 7) png[i] ^= 0xA5;
        return png;
    }

    [Theory]
    [InlineData("one byte too long")]
    [InlineData("512 x 511")]
    [InlineData("corrupt data")]
    [InlineData("a stream that inflates far past the image")]
    public void A_file_that_is_no_emblem_is_answered_invalid_and_nothing_is_stored(string kind)
    {
        var (png, clientRefuses) = Invalid(kind);

        Upload(fleet.Leader, png);
        if (clientRefuses)
        {
            // The client refuses at once; a client that skips the check is refused by the server.
            Assert.Equal(["ui_emblem_invalid"], fleet.Statuses(fleet.Leader));
            fleet.RawUpload(fleet.Leader, png);
        }
        // Both routes end with two statuses: the client's refusal and then the server's, or
        // "uploading" and then the server's refusal. The short run afterwards gives a stray third
        // status or a late save time to appear.
        fleet.AwaitStatuses(fleet.Leader, 2);
        fleet.Rig.RunSeconds(0.2);

        Assert.Equal([clientRefuses ? "ui_emblem_invalid" : "ui_emblem_uploading", "ui_emblem_invalid"], fleet.Statuses(fleet.Leader));
        Assert.Null(Stored);
        Assert.Empty(fleet.News("Amblem"));
    }

    [Fact]
    public void A_chunk_out_of_place_ends_the_upload_and_the_chunks_after_it_are_ignored()
    {
        var png = TestPngs.NoiseEmblem();
        fleet.RawBegin(fleet.Leader, png.Length);
        fleet.RawChunk(fleet.Leader, 0, png[..Chunk]);
        // After the first chunk the server expects offset Chunk, so this one is one byte too far
        // and ends the upload.
        fleet.RawChunk(fleet.Leader, Chunk + 1, png[Chunk..(2 * Chunk)]);
        fleet.AwaitStatuses(fleet.Leader, 1);
        // These chunks have the right offsets and would complete the file if the upload were still
        // open. The single status shows that they were ignored, without even a second failure
        // message.
        for (var offset = Chunk; offset < png.Length; offset += Chunk) fleet.RawChunk(fleet.Leader, offset, png[offset..Math.Min(png.Length, offset + Chunk)]);
        fleet.Rig.RunSeconds(0.5);

        Assert.Equal(["ui_emblem_failed"], fleet.Statuses(fleet.Leader));
        Assert.Null(Stored);
    }

    [Fact]
    public void Begins_are_ten_seconds_apart_and_a_refused_one_leaves_the_upload_in_progress_running()
    {
        var png = TestPngs.NoiseEmblem();
        fleet.RawBegin(fleet.Leader, png.Length);
        // Integer division rounds down to whole chunks: a file of 10.5 chunks gives 10, then 5, so
        // half is 5 * Chunk. The first loop therefore sends full chunks only, and the second
        // starts where it stopped.
        var half = png.Length / Chunk / 2 * Chunk;
        for (var offset = 0; offset < half; offset += Chunk) fleet.RawChunk(fleet.Leader, offset, png[offset..(offset + Chunk)]);
        // This begin comes too early and is answered "wait". It must not reset the expected
        // offset, or the second half would count as out of place.
        fleet.RawBegin(fleet.Leader, 100);
        fleet.AwaitStatuses(fleet.Leader, 1);
        for (var offset = half; offset < png.Length; offset += Chunk) fleet.RawChunk(fleet.Leader, offset, png[offset..Math.Min(png.Length, offset + Chunk)]);
        fleet.AwaitStatuses(fleet.Leader, 2);

        Assert.Equal(["ui_emblem_wait", "ui_emblem_saved"], fleet.Statuses(fleet.Leader));
        // Matching pixels prove that the chunks from before and after the refused begin were
        // joined into one file.
        Assert.Equal(TestPngs.NoisePixels(TestPngs.NoiseSeed), GuildEmblemPng.DecodePixels(Stored!.png));

        // Ten seconds on, a begin of a wrong length is refused, and it too starts the wait.
        fleet.Rig.RunLongSeconds(PlayerGuild.EmblemUploadSpacing);
        fleet.RawBegin(fleet.Leader, 10);
        fleet.RawBegin(fleet.Leader, 1000);
        fleet.AwaitStatuses(fleet.Leader, 4);
        Assert.Equal(["ui_emblem_invalid", "ui_emblem_wait"], fleet.Statuses(fleet.Leader).Skip(2));
    }

    [Fact]
    public void Only_holders_of_the_emblem_right_upload_and_losing_it_midway_ends_the_upload()
    {
        var b = fleet.Members[0];
        // B's own client drops the upload without any status. Only the raw begin below reaches the
        // server and gets the "leader only" answer.
        Upload(b, TestPngs.Emblem(1));
        fleet.Rig.RunSeconds(0.3);
        Assert.Empty(fleet.Statuses(b));
        fleet.RawBegin(b, 1000);
        fleet.RawBegin(fleet.Outsider, 1000);
        fleet.AwaitStatuses(b, 1);
        fleet.AwaitStatuses(fleet.Outsider, 1);
        Assert.Equal(["ui_emblem_leader_only"], fleet.Statuses(b));
        Assert.Equal(["ui_emblem_leader_only"], fleet.Statuses(fleet.Outsider));

        GiveB(GuildPermission.ChangeEmblem);
        // This begin soon follows B's refused one and is still accepted, so a refusal for lack of
        // rights does not start the ten-second wait, unlike a refusal for a wrong length.
        Upload(b, TestPngs.Emblem(2));
        fleet.AwaitStatuses(b, 3);
        Assert.Equal(["ui_emblem_uploading", "ui_emblem_saved"], fleet.Statuses(b).Skip(1));
        Assert.Equal(["B filo amblemini değiştirdi."], fleet.News("Amblem"));

        // B's successful upload started the wait, so it has to run out before the next begin.
        fleet.Rig.RunLongSeconds(10);
        var png = TestPngs.NoiseEmblem();
        fleet.RawBegin(b, png.Length);
        fleet.RawChunk(b, 0, png[..Chunk]);
        // The server must have taken the first chunk before the right is withdrawn; otherwise the
        // test would not show a loss in mid-upload.
        Assert.True(fleet.Rig.RunUntil(() => fleet.Rig.OnServer(() => b.guild!.incomingEmblemOffset == Chunk)));
        GiveB(GuildPermission.None);
        fleet.RawChunk(b, Chunk, png[Chunk..(2 * Chunk)]);
        fleet.AwaitStatuses(b, 4);
        Assert.Equal("ui_emblem_failed", fleet.Statuses(b)[^1]);
    }

    /// <summary>
    /// Gives B the emblem right through custom role 3, or puts him back to role 0 and empties the
    /// role. It returns only when B's own client sees the change, because that client also checks
    /// the right before it uploads.
    /// </summary>
    void GiveB(GuildPermission rights)
    {
        fleet.Rig.OnServer(() =>
        {
            // A "with" copy still shares the members array, so the array is cloned before the
            // edit; otherwise the registry's current guild would change before the new one is
            // published. Index 1 is B, who comes after the leader.
            var members = (GuildMember[])fleet.Registry.members!.Clone();
            members[1].customRoleId = rights == GuildPermission.None ? 0 : 3;
            Assert.True(GuildSystem.PublishRoleChange(fleet.Registry with { members = members, customRoles = [new GuildRole { id = 3, name = "Ressam", permissions = rights }] }));
        });
        Assert.True(fleet.Rig.RunUntil(() => fleet.View(fleet.Members[0]).HasPermission("B", GuildPermission.ChangeEmblem) == (rights != GuildPermission.None)));
    }

    [Fact]
    public void A_stalled_upload_fails_after_thirty_seconds_and_a_late_chunk_is_ignored()
    {
        var png = TestPngs.NoiseEmblem();
        fleet.RawBegin(fleet.Leader, png.Length);
        fleet.RawChunk(fleet.Leader, 0, png[..Chunk]);
        Assert.True(fleet.Rig.RunUntil(() => fleet.Rig.OnServer(() => fleet.Leader.guild!.incomingEmblemOffset == Chunk)));
        // At 29 seconds after the accepted chunk nothing may have been reported yet; the further
        // 1.5 seconds bring it to about 30.5, past the limit.
        fleet.Rig.RunLongSeconds(29);
        Assert.Empty(fleet.Statuses(fleet.Leader));

        fleet.Rig.RunLongSeconds(1.5);
        fleet.Rig.RunSeconds(0.1);
        Assert.Equal(["ui_emblem_failed"], fleet.Statuses(fleet.Leader));
        // The offset is the one the server was waiting for, so only the ended upload can explain
        // why the chunk has no effect.
        fleet.RawChunk(fleet.Leader, Chunk, png[Chunk..(2 * Chunk)]);
        fleet.Rig.RunSeconds(0.3);
        Assert.Equal(["ui_emblem_failed"], fleet.Statuses(fleet.Leader));
        Assert.Null(Stored);
    }

    [Fact]
    public void A_client_that_hears_nothing_back_gives_up_thirty_seconds_after_its_last_chunk()
    {
        // The server loses every emblem command, so only the client's own deadline can end the upload.
        var upload = Fnv1a.Hash32(typeof(PlayerGuild).FullName + "." + nameof(PlayerGuild.CmdBeginGuildEmblem));
        var chunk = Fnv1a.Hash32(typeof(PlayerGuild).FullName + "." + nameof(PlayerGuild.CmdGuildEmblemChunk));
        fleet.Rig.OnServer(() =>
        {
            var server = NetworkServer.Current;
            // Takes the place of the command handler and passes all other commands on to the
            // dispatcher, so the rest of the game keeps working while emblem commands vanish.
            server.RegisterHandler<CommandMessage>((connection, message) =>
            {
                if (message.functionId != upload && message.functionId != chunk) server.CommandDispatcher(connection, message);
            });
        });

        Upload(fleet.Leader, TestPngs.Emblem(1));
        fleet.Rig.RunSeconds(0.2);
        Assert.True(fleet.Own(fleet.Leader).EmblemUploadBusy);
        // One second short of the limit the client must still show the upload as running; the next
        // 1.5 seconds carry it past the deadline, which also clears the busy flag.
        fleet.Rig.RunLongSeconds(PlayerGuild.EmblemUploadSeconds - 1);
        Assert.Equal(["ui_emblem_uploading"], fleet.Statuses(fleet.Leader));

        fleet.Rig.RunLongSeconds(1.5);
        Assert.Equal(["ui_emblem_uploading", "ui_emblem_failed"], fleet.Statuses(fleet.Leader));
        Assert.False(fleet.Own(fleet.Leader).EmblemUploadBusy);
    }
}
