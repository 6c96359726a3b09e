/*
 * Drives relations between two fleets through client requests and checks them on both sides:
 * declared wars, alliances asked for, accepted, declined and ended, and the rights each needs. The
 * registry, the stored rows, the news lines and the colour of D's tag on B's client are compared,
 * so a change has to travel the whole way from command to display. The constructor founds both
 * fleets and waits until B's client sees D's fleet, since the tag checks rely on it. Requests from
 * one captain are spaced by short runs of the server.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Wars, alliances and their end on a real server: A leads Sea_Wolves with B, D leads Dark_Keel.</summary>
public sealed class FleetDiplomacyTests : IDisposable
{
    readonly FleetRig rig = new(3);
    readonly Player a, b, d;

    public FleetDiplomacyTests()
    {
        a = rig.Captain(0, "A", gold: 500_000);
        b = rig.Captain(1, "B", x: 2);
        d = rig.Captain(2, "D", x: -2, gold: 500_000);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        rig.Ask(2, d, fleet => fleet.RequestCreate("Dark_Keel", "DK"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild && rig.Seen(d, 2).InGuild));
        rig.OnServer(() => Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "B", 1, fromApplication: false)));
        // D is looked up on client 1 as well, because the tag tests read D's component there and
        // not on D's own client.
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).InGuild && rig.Seen(d, 1).InGuild));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The tag's colour depends on who is looking, so the text is built inside the world of B's
    /// client.
    /// </summary>
    string TagOfDOnB()
    {
        using (rig.Clients[1].Enter()) return rig.Seen(d, 1).FleetTagText();
    }

    /// <summary>
    /// The registry's relations as plain tuples, with a missing list read as empty, so that tests
    /// can compare them by value.
    /// </summary>
    IEnumerable<(string?, string?, GuildDiplomacyType)> Relations(string guildName) =>
        (rig.Registry[guildName].diplomacies ?? []).Select(x => (x.guildName, x.guildTag, x.type));

    /// <summary>
    /// Counts rows and not relations: one war or alliance is stored once for each side and so
    /// counts as 2.
    /// </summary>
    int StoredRelations() => rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_diplomacy"));

    [Fact]
    public void A_war_lists_both_fleets_on_both_sides_and_paints_the_enemy_tag_red()
    {
        // The uncoloured tag is checked first, so the red one can only come from the war.
        Assert.Equal("[DK]", TagOfDOnB());
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.War));
        Assert.True(rig.RunUntil(() => TagOfDOnB() == "<color=#FF0000FF>[DK]</color>"));

        Assert.Equal([("Dark_Keel", "DK", GuildDiplomacyType.War)], Relations("Sea_Wolves"));
        Assert.Equal([("Sea_Wolves", "SW", GuildDiplomacyType.War)], Relations("Dark_Keel"));
        Assert.Equal(2, StoredRelations());
        // B's own fleet keeps its plain tag; colour is for the other side of a relation.
        using (rig.Clients[1].Enter()) Assert.Equal("[SW]", rig.Seen(a, 1).FleetTagText());
        var news = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='Savaş' ORDER BY id")).Select(n => n.message);
        // Each fleet gets a line from its own point of view, the declaring one first.
        Assert.Equal(["A, Dark_Keel filosuna savaş ilan etti.", "Sea_Wolves filosu savaş ilan etti. İşlemi yapan: A."], news);

        rig.Ask(0, a, fleet => fleet.RequestDiplomacyUpdate());
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).syncDiplomacies.Count == 1));
        Assert.Equal("Dark_Keel", rig.Seen(a, 0).syncDiplomacies[0].guildName);
    }

    [Fact]
    public void An_accepted_alliance_paints_the_tag_green_and_removing_it_leaves_neither_naming_the_other()
    {
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.Alliance));
        Assert.True(rig.RunUntil(() => rig.Seen(d, 2).guild.diplomacyRequests!.Length == 1));
        rig.RunSeconds(0.5);
        // The same request again while the first is pending: it must add neither a second entry
        // nor a second row.
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.Alliance));
        rig.RunSeconds(0.3);
        Assert.Single(rig.Registry["Dark_Keel"].diplomacyRequests!);
        Assert.Equal(1, rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_diplomacy_requests")));
        // A request alone changes nothing on screen; the tag turns green only once D accepts.
        Assert.Equal("[DK]", TagOfDOnB());

        rig.Ask(2, d, fleet => fleet.RequestAcceptDiplomacy("Sea_Wolves"));
        Assert.True(rig.RunUntil(() => TagOfDOnB() == "<color=#00FF00FF>[DK]</color>"));
        Assert.Empty(rig.Registry["Dark_Keel"].diplomacyRequests!);
        // Accepting trades the one request row for two relation rows, one for each fleet.
        Assert.Equal((0, 2), rig.OnServer(() => (rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_diplomacy_requests"), StoredRelations())));

        rig.RunSeconds(0.5);
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.War));
        // War can be declared on an ally, and the alliance is kept beside it, so Dark_Keel now
        // lists two relations with the same fleet.
        Assert.True(rig.RunUntil(() => rig.Registry["Dark_Keel"].diplomacies!.Length == 2));
        rig.RunSeconds(0.5);
        // The request names a fleet but no kind, so alliance and war both go, on both sides, and
        // the tag is plain again.
        rig.Ask(2, d, fleet => fleet.RequestRemoveDiplomacy("Sea_Wolves"));
        Assert.True(rig.RunUntil(() => TagOfDOnB() == "[DK]"));
        Assert.Empty(Relations("Sea_Wolves"));
        Assert.Empty(Relations("Dark_Keel"));
        Assert.Equal(0, StoredRelations());
        var ended = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='Diplomasi' ORDER BY id")).Select(n => n.message);
        Assert.Equal(["D, Sea_Wolves ile ittifak ilişkisini bitirdi.", "Dark_Keel filosuyla ittifak ilişkisi bitti. İşlemi yapan: D."], ended);
    }

    [Fact]
    public void A_declined_request_goes_and_only_a_loaded_asker_gets_a_line()
    {
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.Alliance));
        Assert.True(rig.RunUntil(() => rig.Registry["Dark_Keel"].diplomacyRequests!.Length == 1));
        // Adds a request from a fleet that is not in the registry, published on the server because
        // no captain could send it. Dark_Keel then holds two requests, one from a loaded asker and
        // one from an absent one.
        rig.OnServer(() => GuildSystem.PublishRoleChange(rig.Registry["Dark_Keel"] with
        {
            diplomacyRequests = [.. rig.Registry["Dark_Keel"].diplomacyRequests!, new GuildDiplomacyRequest { fromGuild = "Gone", fromTag = "GN", time = "x" }],
        }));
        rig.Ask(2, d, fleet => fleet.RequestDeclineDiplomacy("Sea_Wolves"));
        // One request is left, the one from Gone, which shows that declining removes just the
        // named fleet's.
        Assert.True(rig.RunUntil(() => rig.Registry["Dark_Keel"].diplomacyRequests!.Length == 1));
        rig.RunSeconds(0.5);
        rig.Ask(2, d, fleet => fleet.RequestDeclineDiplomacy("Gone"));
        Assert.True(rig.RunUntil(() => rig.Registry["Dark_Keel"].diplomacyRequests!.Length == 0));
        Assert.Empty(Relations("Dark_Keel"));
        Assert.Equal(0, rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_diplomacy_requests")));
        var lines = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='İttifak' ORDER BY id")).Select(n => n.message);
        // Asking and declining give two lines each, one per fleet. Declining Gone gives only D's
        // own line, as there is no loaded fleet to tell, which makes five.
        Assert.Equal(["A, Dark_Keel filosuna ittifak isteği gönderdi.", "Sea_Wolves filosundan ittifak isteği geldi. Gönderen: A.",
            "D, Sea_Wolves filosunun ittifak isteğini reddetti.", "Dark_Keel filosu ittifak isteğini reddetti. İşlemi yapan: D.",
            "D, Gone filosunun ittifak isteğini reddetti."], lines);
    }

    [Fact]
    public void Each_diplomacy_right_is_needed_for_its_own_kind_and_a_fleet_cannot_name_itself()
    {
        rig.OnServer(() =>
        {
            var fleet = rig.Registry["Sea_Wolves"];
            // Cloned so that the registry's current array is not written to; the change takes
            // effect only when the new value is published.
            var members = (GuildMember[])fleet.members!.Clone();
            members[1].customRoleId = 1;
            GuildSystem.PublishRoleChange(fleet with
            {
                members = members,
                customRoles = [new GuildRole { id = 1, name = "Envoy", permissions = GuildPermission.SendAlliance }],
            });
        });
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).guild.customRoles!.Length == 1));

        rig.Ask(1, b, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.War));
        // Each refused request is followed by a pause, so that the next one is judged on its own
        // and not dropped for coming too early.
        rig.RunSeconds(0.6);
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Sea_Wolves", GuildDiplomacyType.War));
        rig.RunSeconds(0.6);
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Sea_Wolves", GuildDiplomacyType.Alliance));
        rig.RunSeconds(0.6);
        // Kind 7 is cast from a bare number and must leave no relation and no request, even when
        // the fleet's leader sends it.
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", (GuildDiplomacyType)7));
        rig.RunSeconds(0.3);
        Assert.Empty(Relations("Sea_Wolves"));
        Assert.Empty(Relations("Dark_Keel"));
        Assert.Empty(rig.Registry["Sea_Wolves"].diplomacyRequests!);
        Assert.Empty(rig.Registry["Dark_Keel"].diplomacyRequests!);

        // The same captain now succeeds with an alliance, which shows that his war was refused for
        // want of the right and not for another reason.
        rig.Ask(1, b, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.Alliance));
        Assert.True(rig.RunUntil(() => rig.Registry["Dark_Keel"].diplomacyRequests!.Length == 1));
    }

    [Fact]
    public void A_relation_that_cannot_be_stored_on_one_side_is_stored_on_neither()
    {
        // The trigger aborts just the row of Dark_Keel, so a save that wrote each side separately
        // would leave the row of Sea_Wolves behind.
        rig.OnServer(() => rig.Db.Execute("CREATE TEMP TRIGGER refuse_relation BEFORE INSERT ON guild_diplomacy WHEN NEW.guild = 'Dark_Keel' BEGIN SELECT RAISE(ABORT, 'injected'); END"));
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.War));
        // A failed save changes nothing that could be waited for in the registry, so the logged
        // line marks the moment when the attempt is over.
        Assert.True(rig.RunUntil(() => rig.Lines.Any(l => l.StartsWith("[GuildSystem] Filo kaydedilemedi"))));
        Assert.Empty(Relations("Sea_Wolves"));
        Assert.Empty(Relations("Dark_Keel"));
        Assert.Equal(0, StoredRelations());
        // The registry was not changed ahead of the failed save either, so B's client still shows
        // D's tag without colour.
        Assert.Equal("[DK]", TagOfDOnB());
    }
}
