/*
 * Spawns effects on the server and checks the copies that the client programs receive. The
 * constructor brings both captains into each other's view, and the tests rely on that when they
 * look up a captain's copy. A test then applies a skill or builds an effect by hand, steps the rig
 * until the change has reached the clients, and compares positions, life spans or target
 * references; the last one compares serialised bytes and needs no client copy. Copy ties the two
 * sides together by net id, and positions are read inside the On call of the side they belong to.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// The shipped shield and repair effects on the game's server with its store and two captains'
/// client programs: where they sit on each side, when the server ends them (a buff's with its
/// buff or its renewal, a heal's with its particles), a target one client does not observe, and
/// the wire form of their state.
/// </summary>
public sealed class NetworkedSkillEffectTests : IDisposable
{
    readonly SessionRig rig = new(SessionRig.WithoutSeaPopulation);
    readonly SessionClient anneClient, bartClient;
    readonly Player anne, bart;

    /// <summary>
    /// Waits until both clients hold a copy of the other captain, because the tests dereference
    /// Copy&lt;Player&gt;(bartClient, anne) without a null check.
    /// </summary>
    public NetworkedSkillEffectTests()
    {
        anneClient = rig.NewCaptain("Anne");
        anne = rig.EnterWorld(anneClient);
        bartClient = rig.NewCaptain("Bart");
        bart = rig.EnterWorld(bartClient);
        Assert.True(rig.StepUntil(() => Copy<Player>(anneClient, bart) != null && Copy<Player>(bartClient, anne) != null), "the captains do not see each other");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Takes the net id from the server's object and looks it up among the client's spawned
    /// objects. The result is null while the client has no such object or the object lacks the
    /// component, so the same call serves to wait for an arrival and for a removal.
    /// </summary>
    static T? Copy<T>(SessionClient client, NetworkBehaviour serverSide) where T : class
    {
        var netId = serverSide.netId;
        return client.On(() => client.Client.FindSpawned(netId)?.GetComponent<T>());
    }

    /// <summary>
    /// ToArray runs the query inside the On call; a lazy sequence would search the scene later,
    /// outside it. The filter drops objects that are already destroyed but still found.
    /// </summary>
    T[] OnServer<T>() where T : Component => rig.On(() => rig.Server.World.Scene.FindObjectsOfType<T>().Where(c => !c.IsDestroyed).ToArray());

    /// <summary>
    /// An unknown name throws KeyNotFoundException and a skill of another kind fails the cast, so a
    /// renamed shipped skill stops the test here.
    /// </summary>
    static TSkill Shipped<TSkill>(string name) where TSkill : ScriptableSkill =>
        ScriptableSkill.TryGetByName(name, out var skill) ? (TSkill)skill : throw new KeyNotFoundException(name);

    static ShieldBuffSkill Shield => Shipped<ShieldBuffSkill>("shieldtest");

    /// <summary>
    /// The same call switches the shield on and off: Apply adds the buff when it is missing and
    /// removes it when it runs. Either way an effect is spawned, which is why the shield test finds
    /// one even after switching off.
    /// </summary>
    void ToggleShield() => rig.On(() =>
    {
        // Items are added only when none is left, so repeated toggles do not run out of the one
        // the skill requires.
        if (anne.inventory!.Count(new Item(Shield.requiredItem!)) == 0) Assert.True(anne.inventory.Add(new Item(Shield.requiredItem!), 5));
        Shield.Apply(anne, 1);
    });

    /// <summary>
    /// The centre is computed from the client's own copy of the target, so this holds even where
    /// that copy trails the server's position slightly.
    /// </summary>
    static bool SitsOn(SessionClient client, SkillEffect effect, Entity target) =>
        client.On(() => Vector3.Distance(effect.Transform.Position, SkillEffect.CentreOf(target)) < 1e-3f);

    [Fact]
    public void The_shield_effect_sits_on_its_captain_everywhere_and_goes_when_its_buff_is_renewed_or_switched_off()
    {
        ToggleShield();
        var effect = Assert.Single(OnServer<BuffSkillEffect>());
        // Instantiating a template appends "(Clone)" to its name, which has to go before the
        // comparison.
        Assert.Equal(SkillEffectTemplates.Shield, rig.On(() => effect.SceneObject.Name.Replace("(Clone)", "")));
        rig.On(() => Assert.Equal((anne, anne, "shieldtest"), (effect.target, effect.caster, effect.buffName)));
        Assert.True(rig.StepUntil(() => Copy<BuffSkillEffect>(anneClient, effect) != null && Copy<BuffSkillEffect>(bartClient, effect) != null), "the shield effect did not reach both clients");

        rig.On(() => anne.movement!.Warp(anne.Transform.Position + new Vector3(3, 0, 2)));
        var anneCopy = Copy<Player>(bartClient, anne)!;
        Assert.True(rig.StepUntil(() => bartClient.On(() => Vector3.Distance(anneCopy.Transform.Position, rig.On(() => anne.Transform.Position)) < 0.05f)), "Bart never saw Anne move");
        // Gives the effects frames in which to take up the captain's new place; the checks below
        // allow only a thousandth of a unit.
        rig.RunFrames(2);
        Assert.True(rig.On(() => Vector3.Distance(effect.Transform.Position, SkillEffect.CentreOf(anne)) < 1e-3f), "the server's effect left its captain");
        Assert.True(SitsOn(anneClient, Copy<BuffSkillEffect>(anneClient, effect)!, anneClient.OwnShip!));
        Assert.True(SitsOn(bartClient, Copy<BuffSkillEffect>(bartClient, effect)!, anneCopy));
        // The renewal below is noticed as growth over this recorded value, so the effect must have
        // filled it in by now.
        Assert.True(rig.On(() => effect.lastRemainingTime) > 1000);

        // Renewed: the remaining time grows, so the server ends this effect at its next frame.
        rig.On(() =>
        {
            var renewed = anne.skills!.buffs[anne.skills.GetBuffIndexByName("shieldtest")];
            // Sixty seconds far exceed what one frame uses up, so the remaining time rises
            // although the clock moves on.
            renewed.buffTimeEnd += 60;
            anne.skills.AddOrRefreshBuff(renewed);
        });
        rig.Step();
        Assert.True(effect.IsDestroyed, "a renewed buff kept its old effect");
        Assert.True(rig.StepUntil(() => Copy<BuffSkillEffect>(anneClient, effect) == null && Copy<BuffSkillEffect>(bartClient, effect) == null), "the clients kept the old effect");

        // Switched off: the effect the switch spawns finds no buff of its name and goes at its first frame.
        ToggleShield();
        Assert.Equal(-1, rig.On(() => anne.skills!.GetBuffIndexByName("shieldtest")));
        Assert.Single(OnServer<BuffSkillEffect>());
        rig.Step();
        Assert.Empty(OnServer<BuffSkillEffect>());

        ToggleShield();
        var fresh = Assert.Single(OnServer<BuffSkillEffect>());
        // The renewed and the switched-off effect each ended within one step, so three frames show
        // that a running buff keeps its effect.
        rig.RunFrames(3);
        Assert.False(fresh.IsDestroyed, "a fresh shield lost its effect");
        Assert.True(rig.StepUntil(() => Copy<BuffSkillEffect>(bartClient, fresh) != null));
    }

    [Fact]
    public void The_repair_effect_follows_its_captain_until_its_particles_end_and_the_other_captain_sees_him_repair()
    {
        rig.On(() => anne.health!.current = anne.health.max / 2);
        Assert.True(rig.StepUntil(() => Copy<Player>(bartClient, anne)!.health!.current == rig.On(() => anne.health!.current)));
        // The time is read in the same call as Apply, so no frame slips in between and shortens
        // the measured life.
        var spawnedAt = rig.On(() =>
        {
            Shipped<TargetHealSkill>("RepairTest").Apply(anne, 1);
            return NetworkTime.time;
        });
        var effect = Assert.Single(OnServer<OneTimeTargetSkillEffect>());
        Assert.Equal(SkillEffectTemplates.Repair, rig.On(() => effect.SceneObject.Name.Replace("(Clone)", "")));
        Assert.True(rig.StepUntil(() => Copy<OneTimeTargetSkillEffect>(bartClient, effect) != null), "Bart never got the repair effect");
        // Bart's copies are fetched while the effect lives, because Copy finds nothing after the
        // removal and the last check needs this very object.
        var bartsView = Copy<OneTimeTargetSkillEffect>(bartClient, effect)!;
        var anneCopy = Copy<Player>(bartClient, anne)!;
        Assert.True(rig.StepUntil(() => bartClient.On(() => anneCopy.GetComponent<PlayerEffect>()!.repairEffect!.ActiveSelf)), "Bart does not see Anne repair");
        Assert.True(SitsOn(bartClient, bartsView, anneCopy));

        Assert.True(rig.StepUntil(() => effect.IsDestroyed, 5), "the server kept the repair effect");
        var lasted = rig.On(() => NetworkTime.time) - spawnedAt;
        var particles = SkillEffectTemplates.RepairEmission + SkillEffectTemplates.RepairLifetime;
        // The expected life is emission time plus particle lifetime. The margin leaves room for
        // whole frames, since the end is only noticed after the step in which it happens.
        Assert.InRange(lasted, particles - 0.1, particles + 0.15);
        Assert.True(rig.On(() => anne.health!.current) > 0);
        Assert.True(rig.StepUntil(() => bartClient.On(() => bartsView.IsDestroyed)), "Bart kept the repair effect");
    }

    [Fact]
    public void An_effect_whose_target_a_client_does_not_observe_stays_where_it_came_there_until_the_server_removes_it()
    {
        var caraClient = rig.NewCaptain("Cara", family: 3);
        var stranger = rig.EnterWorld(caraClient);
        // The far corner of the test sea lies beyond the captains' sight of the start.
        rig.On(() => stranger.movement!.Warp(new Vector3(95, 0, 95)));
        // Anne must have lost Cara before the effect is spawned, or its target would resolve on
        // her client.
        Assert.True(rig.StepUntil(() => Copy<Player>(anneClient, stranger) == null), "Anne still observes Cara far away");
        var effect = rig.On(() =>
        {
            var copy = ObjectTemplates.Find(SkillEffectTemplates.Repair)!.Instantiate(stranger.Transform.Position, Quaternion.Identity);
            var heal = copy.GetComponent<OneTimeTargetSkillEffect>()!;
            // Caster and target are set before Spawn, so the first state sent to a client already
            // names them.
            heal.caster = anne;
            heal.target = stranger;
            // Shown to everyone, so a client far from the target observes the effect but not the target.
            NetworkServer.For(rig.Server.World).Spawn(copy);
            NetworkServer.For(rig.Server.World).SetVisibility(copy.GetComponent<NetworkIdentity>()!, Visibility.ForceShown);
            return heal;
        });
        Assert.True(rig.StepUntil(() => Copy<OneTimeTargetSkillEffect>(anneClient, effect) != null), "Anne never got the effect");
        var annesView = Copy<OneTimeTargetSkillEffect>(anneClient, effect)!;
        var arrivedAt = anneClient.On(() => annesView.Transform.Position);
        // The net id of the target arrives, but Anne's client has no object for it, so the
        // reference reads as null.
        Assert.Null(anneClient.On(() => annesView.target));

        // Cara moves four units, from 95 to 91, and stays in the far corner: the server's effect
        // has to follow while Anne's copy has nothing to follow.
        rig.On(() => stranger.movement!.Warp(new Vector3(91, 0, 95)));
        rig.RunFrames(3);
        Assert.True(rig.On(() => Vector3.Distance(effect.Transform.Position, SkillEffect.CentreOf(stranger)) < 1e-3f), "the server's effect did not follow");
        Assert.Equal(arrivedAt, anneClient.On(() => annesView.Transform.Position));
        Assert.False(annesView.IsDestroyed);
        Assert.True(rig.StepUntil(() => anneClient.On(() => annesView.IsDestroyed), 5), "the server's removal never reached Anne");
    }

    [Fact]
    public void The_state_goes_out_as_target_caster_and_buff_name_and_a_change_carries_its_own_bit()
    {
        rig.On(() =>
        {
            var copy = ObjectTemplates.Find(SkillEffectTemplates.Shield)!.Instantiate(Vector3.Zero, Quaternion.Identity);
            var effect = copy.GetComponent<BuffSkillEffect>()!;
            effect.target = bart;
            effect.caster = anne;
            effect.buffName = "shieldtest";
            // A reference to a component is written as the net id of its object followed by one
            // byte for the component's index.
            byte[] Reference(Player ship) => [.. BitConverter.GetBytes(ship.netId), ship.ComponentIndex];
            // A string is preceded by its byte count plus one, in two bytes with the low one
            // first: "shieldtest" has 10 bytes, giving 11, 0.
            byte[] name = [11, 0, .. "shieldtest"u8];

            Assert.Equal([.. Reference(bart), .. Reference(anne), .. name], Written(effect, initialState: true));

            effect.ClearAllDirtyBits();
            // Assigning the value a field already holds must leave its dirty bit clear, so nothing
            // would be sent.
            effect.target = bart;
            Assert.Equal(0UL, effect.syncVarDirtyBits);
            Assert.False(effect.IsDirty);
            effect.target = anne;
            // A change carries the dirty mask twice, once before target and caster and again
            // before the buff name. A new target therefore gives 1, the reference, 1, whereas a
            // new buff name gives 4, 4 and then the string.
            Assert.Equal([1, .. Reference(anne), 1], Written(effect, initialState: false));
            effect.ClearAllDirtyBits();
            effect.caster = bart;
            Assert.Equal([2, .. Reference(bart), 2], Written(effect, initialState: false));
            effect.ClearAllDirtyBits();
            effect.buffName = "Speed";
            Assert.Equal([4, 4, 6, 0, .. "Speed"u8], Written(effect, initialState: false));
            // The copy was never spawned, so it is removed in the same call, before a frame can
            // run on it.
            EngineObject.DestroyImmediate(copy);
        });
    }

    /// <summary>
    /// Serialises straight into a fresh writer. The test clears the dirty bits between calls, so
    /// that each array holds a single change.
    /// </summary>
    static byte[] Written(NetworkBehaviour component, bool initialState)
    {
        var writer = new NetworkWriter();
        component.OnSerialize(writer, initialState);
        return writer.ToArray();
    }
}
