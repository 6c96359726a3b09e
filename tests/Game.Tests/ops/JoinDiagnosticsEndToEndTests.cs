/*
 * Follows the traces that a real sign-in, character list and world join leave in
 * ServerJoinDiagnostics, using a SessionRig for the server and its clients. A load is a trace of
 * its own, tied to the list or join that caused it by parentId, so the tests find the parent first
 * and then the child. Stage names are compared as ordered sequences, which makes a moved, renamed
 * or added stage fail here.
 */
using Zav.Game.Ops;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.ServerOps;

/// <summary>Join traces of a real server, store and loopback client: the lobby's list and the world join.</summary>
public sealed class JoinDiagnosticsEndToEndTests : IDisposable
{
    /// <summary>
    /// Order matters, as the world load must report exactly this sequence. The preview load is
    /// expected to give the same one without MarkOnline.
    /// </summary>
    static readonly string[] LoadStages =
    [
        "CharacterRowRead", "ResolveSpawn", "InstantiateAndAwake", "RestoreStatsAndPlacement", "LoadInventory",
        "LoadEquipment", "LoadItemCooldowns", "LoadSkills", "LoadBuffs", "LoadBonuses", "LoadQuests",
        "LoadGuildOnDemand", "AmmoAndVitals", "MarkOnline", "LoadHooks", "RankAndProgression",
    ];

    readonly SessionRig rig = new();

    public void Dispose() => rig.Dispose();

    ServerJoinDiagnostics.Report Snapshot() => rig.On(ServerJoinDiagnostics.Snapshot);

    [Fact]
    public void Sign_in_list_and_select_leave_their_traces_with_every_stage()
    {
        // The captain is made and his client killed first, so that the sign-in below has one
        // stored character to list.
        rig.Kill(rig.NewCaptain("Anna"));
        var client = rig.SignIn("Anna");
        var connectionId = rig.ConnectionOf(client).connectionId;
        var before = Snapshot();

        // Last picks the newest list, since making the captain may have left earlier ones in the
        // report.
        var list = before.recent.Last(t => t.kind == "LobbyPreviewList");
        Assert.True(list is { connectionId: -1, completed: true, parentId: 0 });
        Assert.Equal(["AccountCharactersQuery", "CharacterPreviewLoad", "PreviewMessage", "SchedulePreviewDestroy"], list.stages.Select(s => s.name));
        var preview = before.recent.Single(t => t.parentId == list.id);
        Assert.True(preview is { kind: "CharacterPreviewLoad", completed: true });
        Assert.Equal(LoadStages.Where(s => s != "MarkOnline"), preview.stages.Select(s => s.name));

        rig.EnterWorld(client);

        var after = Snapshot();
        var join = after.recent.Single(t => t.kind == "WorldJoin");
        Assert.True(join is { completed: true, parentId: 0 });
        Assert.Equal(connectionId, join.connectionId);
        Assert.Equal(["AccountCharactersQuery", "CharacterWorldLoad", "AddPlayerAndObservers", "BotAndHistory", "SelectHooks"], join.stages.Select(s => s.name));
        var load = after.recent.Single(t => t.parentId == join.id);
        Assert.True(load is { kind: "CharacterWorldLoad", connectionId: -1, completed: true });
        Assert.Equal(LoadStages, load.stages.Select(s => s.name));
        // Ids are given when a trace opens, so the nested load has the higher one. Its time lies
        // inside the join's, hence the comparison of wallMs.
        Assert.True(load.id > join.id);
        Assert.True(join.wallMs >= load.wallMs);
        Assert.True(load.allocatedBytes > 0);
        Assert.Equal(1, after.placements - before.placements);
        Assert.Equal(0, after.incomplete);
        Assert.True(after.enabled);
    }

    [Fact]
    public void A_selection_with_an_invalid_index_leaves_an_incomplete_join()
    {
        var client = rig.NewCaptain("Anna");
        // The account has one captain, so index 3 matches no character. The join ends after its
        // query stage and is kept as incomplete.
        client.Select(3);
        Assert.True(rig.StepUntil(() => client.Errors.Count > 0));

        var report = Snapshot();
        var join = report.recent.Single(t => t.kind == "WorldJoin");
        Assert.False(join.completed);
        Assert.Equal("AccountCharactersQuery", join.stages.Single().name);
        Assert.Equal(1, report.incomplete);
    }
}
