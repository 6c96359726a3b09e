/*
 * Runs a real server and two clients through the rig and checks a summoned pet from its item slot
 * to its removal. A test puts a pet item in a captain's inventory, uses it, and then works on the
 * server's pet, on a client's copy, or on both. Server state is read and changed inside OnServer,
 * and a client's requests are sent while that client is entered. Commands and replicated values
 * need time to arrive, so the tests advance the rig or wait for a condition before they assert
 * across that gap.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.Npc.CompanionSteps;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The "Parrot" summoned by a captain's client on a real server: where it appears and who owns
/// it, its leash round the pet spot, the owner's switches and unsummoning, and its kills.
/// </summary>
public sealed class PetTests : IDisposable
{
    /// <summary>
    /// Two clients: the first sails Anne and owns her pet, the second is there for tests that need
    /// another captain, Bonny, or a connection that does not own the pet.
    /// </summary>
    readonly NpcRig rig = Rig(clients: 2);

    public void Dispose() => rig.Dispose();

    Player Anne => rig.Ship;

    // The captain's hull has radius 1, so the spot lies 2 to the ship's left.
    static Vector3 SpotOf(Player ship) => ship.Transform.Position - ship.Transform.Right * 2;

    /// <summary>
    /// Drops the slot index that Give returns, so a test that later checks the item's slot calls
    /// Give and SummonPet itself and keeps the index.
    /// </summary>
    Pet Summoned(int level = 1, long experience = 0, int? health = null) =>
        SummonPet(rig, Anne, Give(rig, Anne, Parrot, level: level, experience: experience, health: health));

    [Fact]
    public void The_pet_appears_at_the_pet_spot_with_the_slot_state_owned_by_the_captains_connection()
    {
        // Experience 40 and health 55 are picked out so that finding them on the pet shows they
        // were carried over from the slot.
        var index = Give(rig, Anne, Parrot, level: 1, experience: 40, health: 55);
        var pet = SummonPet(rig, Anne, index);

        rig.OnServer(() =>
        {
            Assert.Equal(Parrot, pet.Name);
            Assert.InRange(Vector3.Distance(SpotOf(Anne), pet.Transform.Position), 0, 0.6f);
            Assert.Equal((1, 40L, 55), (pet.level!.current, pet.experience!.current, pet.health!.current));
            Assert.Same(Anne.netIdentity!.connectionToClient, pet.netIdentity!.connectionToClient);
            Assert.Same(Anne, pet.owner);
            Assert.Same(pet.SceneObject, Anne.inventory!.slots[index].item.summoned);
        });
        // The client has to resolve three references to its own copies: the control's active pet,
        // the slot's link and the pet's owner. They may arrive at different moments, so all three
        // are awaited together.
        Assert.True(rig.RunUntil(() => rig.Copy<PlayerPetControl>(Anne)?.activePet is { } copy
            && rig.Copy<PlayerInventory>(Anne)!.slots[index].item.summoned == copy.SceneObject
            && copy.owner == rig.Copy<Player>(Anne)), "the owner's client did not see its pet and the slot's link");
        Assert.True(rig.Copy<Pet>(pet)!.isOwned);
    }

    [Fact]
    public void A_second_pet_item_is_refused_while_one_is_out()
    {
        Summoned();
        var second = Give(rig, Anne, Parrot);
        rig.Advance(1.5);
        Use(rig, Anne, second);
        rig.Advance(0.5);
        // Counts pets among all the server's spawned objects, so a second pet would be noticed
        // even if no slot linked to it.
        Assert.Single(rig.OnServer(() => NetworkServer.For(rig.Server).spawned.Values.Where(i => i.GetComponent<Pet>() != null).ToList()));
        Assert.Null(Slot(rig, Anne, second).item.summoned);
    }

    /// <summary>
    /// The two distances lie on either side of the warp limit: 31 is past 30, so the pet is warped,
    /// while 27 is past 25 but short of 30, so it has to sail.
    /// </summary>
    [Theory]
    [InlineData(31f, "warped")]
    [InlineData(27f, "sails back")]
    public void A_pet_left_behind_is_warped_beyond_thirty_and_sails_back_beyond_twenty_five(float away, string expected)
    {
        var pet = Summoned();
        // The offset is taken from the pet spot and not from the ship, so the pet's distance from
        // the spot is exactly the row's number.
        rig.OnServer(() => pet.movement!.Warp(SpotOf(Anne) + new Vector3(0, 0, away)));
        rig.Advance(2 * NpcRig.FrameSeconds);
        var state = rig.OnServer(() => (distance: Vector3.Distance(pet.Transform.Position, SpotOf(Anne)), pet.state));
        if (expected == "warped") Assert.InRange(state.distance, 0, 0.5f);
        else
        {
            // Two frames are too few to sail 27 back, so the moving state is checked first and the
            // arrival, within 1 of the spot, is awaited for up to 15 seconds.
            Assert.Equal(Pet.StateMoving, state.state);
            Assert.True(rig.AdvanceUntil(() => Vector3.Distance(pet.Transform.Position, SpotOf(Anne)) < 1, 15), "the pet never came back");
        }
    }

    [Fact]
    public void A_target_more_than_twenty_from_the_pet_spot_is_given_up_and_the_pet_returns()
    {
        // The pair brackets the limit of 20: the monster at 15 is accepted and kept as a target,
        // the one at 21.5 is given up.
        var pet = Summoned();
        var near = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, SpotOf(Anne) + new Vector3(0, 0, 15));
        var far = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, SpotOf(Anne) + new Vector3(0, 0, 21.5f));
        rig.OnServer(() => pet.OnAggro(near));
        rig.Advance(0.2);
        Assert.Same(near, rig.OnServer(() => pet.target));

        // Sets the target directly, so what follows shows the pet dropping a target it already
        // holds, not refusing a new one.
        rig.OnServer(() => pet.target = far);
        rig.Advance(2 * NpcRig.FrameSeconds);
        Assert.Equal((null, Pet.StateMoving), rig.OnServer(() => ((Entity?)pet.target, pet.state)));
        Assert.True(rig.AdvanceUntil(() => pet.state == Entity.StateIdle && Vector3.Distance(pet.Transform.Position, SpotOf(Anne)) < 1, 15));
    }

    [Fact]
    public void The_pet_defends_the_captain_and_joins_the_captains_attacks_unless_the_owner_switches_that_off()
    {
        var pet = Summoned();
        var attacker = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, Anne.Transform.Position + new Vector3(6, 0, 0));
        var victim = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, Anne.Transform.Position + new Vector3(-6, 0, 4));
        Assert.True(rig.RunUntil(() => rig.Copy<Pet>(pet) != null), "the owner never saw its pet");
        var copy = rig.Copy<Pet>(pet)!;

        // The requests are made on the client's copy with that client entered, so the switches
        // travel as the owner's own commands.
        using (rig.Clients[0].Enter())
        {
            copy.RequestSetDefendOwner(false);
            copy.RequestSetAutoAttack(false);
        }
        Assert.True(rig.RunUntil(() => rig.OnServer(() => !pet.defendOwner && !pet.autoAttack)), "the owner's switches did not reach the server");
        // One hit would call on the pet's defence and the other on its joining in, so a target
        // still null after both shows that each switch holds.
        rig.Hit(attacker, Anne, 1);
        rig.Hit(Anne, victim, 1);
        Assert.Null(rig.OnServer(() => pet.target));
        Assert.True(rig.RunUntil(() => !copy.defendOwner && !copy.autoAttack), "the client did not see the flags");

        // Only defence is switched back on, so the attacker can become the target by that way
        // alone.
        rig.OnServer(() => pet.defendOwner = true);
        rig.Hit(attacker, Anne, 1);
        Assert.Same(attacker, rig.OnServer(() => pet.target));

        // The attacker is still the target from the step before; it is cleared so that the
        // victim's choice does not depend on replacing it.
        rig.OnServer(() => { pet.target = null; pet.autoAttack = true; });
        rig.Hit(Anne, victim, 1);
        Assert.Same(victim, rig.OnServer(() => pet.target));
    }

    [Fact]
    public void Switches_sent_by_another_client_for_the_pet_are_refused_and_change_nothing()
    {
        var pet = Summoned();
        var bonny = rig.GiveCaptain(rig.Clients[1], "Bonny", new Vector3(-10, 0, 0));
        Assert.True(rig.RunUntil(() => rig.Copy<Pet>(pet, rig.Clients[1]) != null), "Bonny never saw the pet");
        var foreign = rig.Copy<Pet>(pet, rig.Clients[1])!;
        var net = NetworkServer.For(rig.Server);
        var fromBonny = 0;
        // Wraps the command handler to count what comes from Bonny's connection and then passes
        // each message on to the usual dispatcher. Refused commands change nothing that could be
        // waited for, and without the count the final check could pass before they had even
        // arrived.
        rig.OnServer(() => net.RegisterHandler<CommandMessage>((connection, message) =>
        {
            if (connection == bonny.netIdentity!.connectionToClient) fromBonny++;
            net.CommandDispatcher(connection, message);
        }));
        using (rig.Clients[1].Enter())
        {
            foreign.RequestSetAutoAttack(false);
            foreign.RequestSetDefendOwner(false);
            rig.Copy<PlayerPetControl>(Anne, rig.Clients[1])!.RequestUnsummon();
        }
        Assert.True(rig.RunUntil(() => fromBonny == 3), "the foreign commands never reached the server");
        rig.Advance(0.2);
        Assert.Contains(rig.Lines(), l => l.Contains("CmdSetAutoAttack on \"Parrot\" refused") && l.Contains("does not own it"));
        rig.OnServer(() => Assert.True(pet.autoAttack && pet.defendOwner && !Gone(pet)));
    }

    /// <summary>
    /// The first four rows each spoil one condition: captain casting, pet casting, captain dead,
    /// pet at zero health. The last two show that idle and moving are both accepted.
    /// </summary>
    [Theory]
    [InlineData("CASTING", "IDLE", 100, false)]
    [InlineData("IDLE", "CASTING", 100, false)]
    [InlineData("DEAD", "IDLE", 100, false)]
    [InlineData("MOVING", "IDLE", 0, false)]
    [InlineData("IDLE", "IDLE", 100, true)]
    [InlineData("MOVING", "MOVING", 100, true)]
    public void Unsummoning_needs_an_idle_or_sailing_captain_and_pet(string captainState, string petState, int petHealth, bool removed)
    {
        var index = Give(rig, Anne, Parrot);
        var pet = SummonPet(rig, Anne, index);
        rig.OnServer(() =>
        {
            // Health 70 serves as a mark to be found again in the slot after unsummoning. In the
            // row with zero health the pet's state is forced to dead, whatever state the row
            // names.
            if (petHealth == 0) pet.health!.current = 0;
            else pet.health!.current = 70;
            Anne.state = captainState;
            pet.state = petHealth == 0 ? Entity.StateDead : petState;
            Assert.Equal(removed, Anne.petControl!.CanUnsummon());
            // Calls the command on the server even when CanUnsummon has just said no, so the
            // refusal is shown to lie in the command too and not only in the question.
            Anne.petControl.CmdUnsummon();
        });
        rig.Advance(NpcRig.FrameSeconds);
        Assert.Equal(removed, Gone(pet));
        if (!removed) return;
        var slot = Slot(rig, Anne, index);
        Assert.Equal((70, 1), (slot.item.summonedHealth, slot.amount));
        Assert.Null(slot.item.summoned);
        Assert.Null(rig.OnServer(() => Anne.petControl!.activePet));
    }

    [Fact]
    public void Unsummoning_from_the_pet_window_destroys_the_pet_everywhere_and_keeps_its_state_in_the_slot()
    {
        var index = Give(rig, Anne, Parrot, experience: 12);
        var pet = SummonPet(rig, Anne, index);
        rig.OnServer(() => pet.health!.current = 33);
        Assert.True(rig.RunUntil(() => rig.Copy<Pet>(pet) != null));
        // Takes the whole way from the owner's client, unlike the state table's direct call, and
        // then waits until both the server's pet and the client's reference to it are gone.
        using (rig.Clients[0].Enter()) rig.Copy<PlayerPetControl>(Anne)!.RequestUnsummon();
        Assert.True(rig.RunUntil(() => Gone(pet) && rig.Copy<PlayerPetControl>(Anne)!.activePet == null), "the pet was not unsummoned");
        var slot = Slot(rig, Anne, index);
        Assert.Equal((33, 12L, 1), (slot.item.summonedHealth, slot.item.summonedExperience, slot.amount));
    }

    [Fact]
    public void A_monster_sunk_by_the_pet_is_the_captains_kill_and_gives_the_pet_balanced_experience_in_its_slot()
    {
        var index = Give(rig, Anne, Parrot, level: 1, experience: 5);
        var pet = SummonPet(rig, Anne, index);
        var monster = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, Anne.Transform.Position + new Vector3(0, 0, 6), m => m.level!.current = 4);
        var kills = new List<Entity>();
        // Listens on the captain's combat, not the pet's, since the kill has to be credited to the
        // owner although the pet strikes the blow.
        rig.OnServer(() => Anne.GetComponent<Combat>()!.onKilledEnemy.AddListener(kills.Add));

        rig.Sink(pet, monster);

        // The expected reward is worked out from the pet's level 1 and the monster's level 4, the
        // values set up above.
        var reward = Experience.BalanceExperienceReward(rig.OnServer(() => monster.rewardExperience), 1, 4, 20);
        // With a reward of zero the two sums below would equal the starting 5 and pass without any
        // experience having been given.
        Assert.True(reward > 0);
        Assert.Equal([monster], kills);
        Assert.Equal(5 + reward, rig.OnServer(() => pet.experience!.current));
        Assert.Equal(5 + reward, Slot(rig, Anne, index).item.summonedExperience);
    }

    /// <summary>
    /// Both stacks start at two: the Parrot's keeps both, the Seagull's drops to one.
    /// </summary>
    [Theory]
    [InlineData(Parrot, 2, 2)]
    [InlineData("Seagull", 2, 1)]
    public void A_pet_that_sinks_is_removed_after_its_death_time_with_health_zero_in_its_slot_and_a_lost_when_dead_stack_loses_one(
        string item, int amount, int left)
    {
        var index = Give(rig, Anne, item, amount: amount);
        var pet = SummonPet(rig, Anne, index);
        var killer = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, Anne.Transform.Position + new Vector3(0, 0, 6));

        rig.Sink(killer, pet);
        Assert.True(rig.AdvanceUntil(() => pet.state == Entity.StateDead, 0.5), "the pet did not die");
        // Timed from the moment the dead state is seen, so the window of 1.9 to 2.2 seconds
        // measures the death time alone and not the sinking.
        var died = rig.Now;
        Assert.True(rig.AdvanceUntil(() => Gone(pet), 3), "the dead pet was not removed");
        Assert.InRange(rig.Now - died, 1.9, 2.2);
        var slot = Slot(rig, Anne, index);
        Assert.Equal((0, left), (slot.item.summonedHealth, slot.amount));
    }

    [Fact]
    public void Damaging_an_innocent_captains_pet_marks_an_offender_and_sinking_it_a_murderer()
    {
        var bonny = rig.GiveCaptain(rig.Clients[1], "Bonny", new Vector3(-10, 0, 0));
        // Summoned through the second client, so the pet belongs to Bonny and Anne's hits fall on
        // another captain's pet.
        var bonnysPet = SummonPet(rig, bonny, Give(rig, bonny, Parrot), rig.Clients[1]);
        rig.OnServer(() =>
        {
            // The shipped content configures no marks: two buffs of it stand in for them.
            Anne.offenderBuff = (Zav.Game.Skills.BuffSkill)Zav.Game.Skills.ScriptableSkill.All.Values.Single(s => s.name == "Missile Slow");
            Anne.murdererBuff = (Zav.Game.Skills.BuffSkill)Zav.Game.Skills.ScriptableSkill.All.Values.Single(s => s.name == "Speed");
        });

        // A hit of 1 leaves the pet afloat, which separates the two marks: offender for the
        // damage, murderer only once the pet is sunk.
        rig.Hit(Anne, bonnysPet, 1);
        Assert.Equal((true, false), rig.OnServer(() => (Anne.IsOffender(), Anne.IsMurderer())));
        rig.Sink(Anne, bonnysPet);
        Assert.True(rig.OnServer(() => Anne.IsMurderer()));
    }

    [Fact]
    public void The_skill_turn_moves_on_only_when_a_cast_finishes()
    {
        var pet = Summoned();
        var skills = (PetSkills)pet.skills!;
        rig.OnServer(() =>
        {
            // Asking twice gives skill 0 both times and the last skill stays at -1, so the
            // question itself does not move the turn on.
            Assert.Equal((0, 0, -1), (skills.NextSkill(), skills.NextSkill(), skills.lastSkill));
            Assert.Equal(0, skills.CurrentCastRange());
        });
        var monster = rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, rig.OnServer(() => pet.Transform.Position) + new Vector3(0, 0, 3));
        rig.OnServer(() => pet.OnAggro(monster));

        var casts = new List<int>();
        Assert.True(rig.AdvanceUntil(() =>
        {
            // Looked at again and again while time advances, so a skill is noted only when it
            // differs from the last one noted. Casts seen as 0, 0, 1, 1, 0 become 0, 1, 0, which
            // shows the turn going on to 1 and back to 0.
            if (pet.state == Pet.StateCasting && skills.currentSkill >= 0 && (casts.Count == 0 || casts[^1] != skills.currentSkill)) casts.Add(skills.currentSkill);
            return casts.Count == 3;
        }, 10), "the pet cast " + string.Join(",", casts));
        Assert.Equal([0, 1, 0], casts);
        Assert.True(rig.OnServer(() => monster.health!.current < monster.health.max));
    }

    [Fact]
    public void A_pet_without_skills_logs_its_complaint_once_per_interval_however_long_it_has_a_target()
    {
        var definition = Zav.Engine.Content.Asset.Create<ScriptablePet>("NpcTest Skilless Pet");
        var template = definition.BuildTemplate();
        Zav.Engine.Content.ObjectTemplates.Register(template);
        // This test needs a rig of its own, because the skilless template has to be among those
        // the rig is built with.
        using var own = new NpcRig(1, 1, [template, .. ScriptableCompanion.Templates]);
        var pet = own.OnServer(() =>
        {
            // No item summons this pet, so the test does the steps itself: it places the object at
            // the spot, names it as the log check expects, and sets the owner before spawning it
            // for the captain's connection.
            var obj = template.Instantiate(SpotOf(own.Ship), Quaternion.Identity);
            obj.Name = template.Name;
            var spawned = obj.GetComponent<Pet>()!;
            spawned.owner = own.Ship;
            Assert.True(NetworkServer.For(own.Server).Spawn(obj, own.Ship.netIdentity!.connectionToClient));
            return spawned;
        });
        var monster = own.Spawn<Monster>(TestMonsters.Skilless.Value.Name, SpotOf(own.Ship) + new Vector3(0, 0, 4));
        own.OnServer(() => pet.target = monster);
        own.Advance(3);
        Assert.Single(own.Lines(Zav.Engine.Logging.LogLevel.Error), l => l.EndsWith(" has no skills to attack with.") && l.StartsWith("[Pet] NpcTest Skilless Pet"));
        // The target is still held after the three seconds, so the single complaint is not owed to
        // the pet having lost its target early.
        Assert.Same(monster, own.OnServer(() => pet.target));
    }
}
