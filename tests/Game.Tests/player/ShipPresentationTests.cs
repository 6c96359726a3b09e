/*
 * Checks what one client shows of another captain's ship: name plate, id plate and animator flags.
 * The rig runs a server and two clients; the first is Anne's and observes, the second is given
 * Bonny. Changes are made on the server with OnServer, and Copy finds the object that stands for
 * the same ship on a given client. Updates need time to arrive, so RunUntil waits for a
 * synchronised result, while Advance is enough for changes made on the client itself.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Npc;

namespace Zav.Game.Tests.Players;

/// <summary>
/// What every client shows of the captains it sees, over loopback: the name plate's colour from
/// the synchronised marks and the observer's own party, the id plate (a game master's hidden
/// behind one number) and the flags the ship gives its model's animator.
/// </summary>
public class ShipPresentationTests : IDisposable
{
    static readonly Color Red = new(1, 0, 0, 1), Magenta = new(1, 0, 1, 1), White = new(1, 1, 1, 1), PartyGreen = new(0.341f, 0.965f, 0.702f, 1);
    readonly NpcRig rig = new(clients: 2);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Picks a buff by its position among the loaded ones, so different skips give different buffs.
    /// It throws if too few are loaded.
    /// </summary>
    static BuffSkill AnyBuff(int skip) => ScriptableSkill.All.Values.OfType<BuffSkill>().Skip(skip).First();

    [Fact]
    public void Plates_are_red_for_a_murderer_magenta_for_an_offender_and_green_only_for_the_observers_own_party()
    {
        var observer = rig.Clients[0];
        var bonny = rig.GiveCaptain(rig.Clients[1], "Bonny", new Vector3(6, 0, 0));
        var murder = AnyBuff(0);
        var offence = AnyBuff(1);
        rig.OnServer(() => bonny.playerId = 42);
        // Waiting for the id as well as the copy makes sure the ship has both appeared on the
        // observer and received its values.
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(bonny, observer) is { playerId: 42 }));
        var seen = rig.Copy<Player>(bonny, observer)!;
        var own = rig.Copy<Player>(bonny, rig.Clients[1])!;
        // The server's player and both copies need the same two references, since they tell which
        // running buff counts as which mark. No buff runs yet, so the name stays white in the next
        // check.
        foreach (var copy in new[] { bonny, seen, own })
        {
            copy.murdererBuff = murder;
            copy.offenderBuff = offence;
        }
        rig.Advance(0.1);
        Assert.Equal(("Bonny", White), (seen.nameOverlay!.Text, seen.nameOverlay.Color));
        Assert.Equal("ID: 42", seen.idOverlay!.Text);

        // Anne's client puts Bonny in her party; Bonny's own client has no such party.
        using (observer.Enter()) Player.localPlayer!.party!.party = new Party { partyId = 7, members = ["Anne", "Bonny"] };
        rig.Advance(0.1);
        Assert.Equal(PartyGreen, seen.nameOverlay.Color);
        Assert.Equal(White, own.nameOverlay!.Color);

        // The marks are added without removing anything, so each check also proves a rank:
        // offender beats party green, and murderer then beats offender although both buffs run.
        rig.OnServer(() => bonny.skills!.AddOrRefreshBuff(new Buff(offence, 1)));
        Assert.True(rig.RunUntil(() => seen.nameOverlay.Color == Magenta && own.nameOverlay.Color == Magenta));
        rig.OnServer(() => bonny.skills!.AddOrRefreshBuff(new Buff(murder, 1)));
        Assert.True(rig.RunUntil(() => seen.nameOverlay.Color == Red && own.nameOverlay.Color == Red), "a murderer's plate is red whatever the party");

        using (observer.Enter())
        {
            // The setting hides both plates, but only once the frame has passed. It is switched
            // back on afterwards.
            ClientSettings.Current.names = false;
            rig.Advance(0.1);
            Assert.False(seen.nameOverlay.Enabled || seen.idOverlay.Enabled);
            ClientSettings.Current.names = true;
        }
    }

    [Theory]
    [InlineData(42)]
    [InlineData(0)]
    [InlineData(987654)]
    public void A_game_masters_id_plate_shows_the_one_shared_number_whatever_his_id(int id)
    {
        var bonny = rig.GiveCaptain(rig.Clients[1], "Bonny", new Vector3(6, 0, 0));
        rig.OnServer(() =>
        {
            bonny.playerId = id;
            bonny.isGameMaster = true;
        });
        // The null-conditional chain gives null while the copy or its plate is missing, and null
        // is not equal to true, so the wait simply goes on.
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(bonny, rig.Clients[0])?.idOverlay?.Text.Contains("ID: 1000000") == true));
        var seen = rig.Copy<Player>(bonny, rig.Clients[0])!;
        // The text has three lines, the first holding only a small no-break space. Rich text must
        // be on, or the tags would be shown as plain characters.
        Assert.Equal("<size=85%>\u00A0</size>\nID: 1000000\n<size=85%><color=#E65A4F>Administrator</color></size>", seen.idOverlay!.Text);
        Assert.True(seen.idOverlay.RichText);
        Assert.Equal("[GM] Bonny", seen.nameOverlay!.Text);
        // Without the game master flag the same id is shown unchanged, so the flag alone decides.
        Assert.Equal("ID: " + id, Player.NameplateIdText(id, false));
    }

    [Fact]
    public void An_observed_ship_sets_its_models_declared_state_and_casting_flags_and_nothing_else()
    {
        var bonny = rig.GiveCaptain(rig.Clients[1], "Bonny", new Vector3(6, 0, 0));
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(bonny, rig.Clients[0]) != null));
        var seen = rig.Copy<Player>(bonny, rig.Clients[0])!;
        // The name of a skill doubles as the name of an animator flag, which is raised while that
        // skill is being cast.
        var firstSkill = rig.OnServer(() => bonny.skills!.skills[0].name);
        Animator animator;
        using (rig.Clients[0].Enter())
        {
            var model = new SceneObject("Model");
            model.Transform.SetParent(seen.Transform, worldPositionStays: false);
            animator = model.AddComponent<Animator>();
            // Only these flags are declared. SWIMMING is left out on purpose, to show below that
            // the ship does not add a parameter its model lacks.
            foreach (var flag in new[] { "MOVING", "CASTING", "STUNNED", "DEAD", "MOUNTED", firstSkill }) animator.AddBool(flag);
        }

        // What the observer holds of the cast, as the server's last update left it.
        using (rig.Clients[0].Enter())
        {
            seen.state = "CASTING";
            var skill = seen.skills!.skills[0];
            // The cast end lies 30 seconds ahead, so the cast still runs after the 0.05 seconds
            // that pass. The changed skill must be written back through the indexer to reach the
            // list.
            skill.castTimeEnd = NetworkTime.time + 30;
            seen.skills.skills[0] = skill;
        }
        rig.Advance(0.05);
        Assert.True(animator.GetBool("CASTING") && animator.GetBool(firstSkill));
        Assert.False(animator.GetBool("STUNNED") || animator.GetBool("DEAD") || animator.GetBool("MOUNTED"));
        Assert.False(animator.HasParameter("SWIMMING"));

        // The stun lasts longer than the wait, so it cannot run out first. Setting the cast end to
        // the current time ends the cast, which must clear both the CASTING flag and the skill's
        // own.
        rig.OnServer(() =>
        {
            bonny.stunTimeEnd = NetworkTime.time + 30;
            bonny.state = Entity.StateStunned;
            var skill = bonny.skills!.skills[0];
            skill.castTimeEnd = NetworkTime.time;
            bonny.skills.skills[0] = skill;
        });
        Assert.True(rig.RunUntil(() => animator.GetBool("STUNNED") && !animator.GetBool("CASTING") && !animator.GetBool(firstSkill)));
        // The stun still has time left, so its flag can only go out because death takes
        // precedence.
        rig.OnServer(() => bonny.health!.current = 0);
        Assert.True(rig.RunUntil(() => animator.GetBool("DEAD") && !animator.GetBool("STUNNED")));
    }
}
