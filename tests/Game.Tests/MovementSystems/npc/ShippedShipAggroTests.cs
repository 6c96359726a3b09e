using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// A new captain on a real server, signed in over loopback and sailing the shipped template, is
/// noticed by what the sea holds: a shipped monster, an aggressive NPC ship and a fleet's tower
/// spawned beside it take it as their target and fire at it; without its hull nothing does.
/// </summary>
public sealed class ShippedShipAggroTests : IDisposable
{
    /// <summary>Frames of the rig's 30 a second in which a monster beside the ship must have fired: its aggro, one cast and a flight.</summary>
    const int AttackFrames = 8 * 30;
    readonly SessionRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string, bool> Attackers => new()
    {
        { "Monsters/Shark", false },
        // Aggressive by default: its class takes targets by proximity.
        { "Monsters/Storm Sloop", false },
        { "World/Towers/Bastion", true },
    };

    [Theory]
    [MemberData(nameof(Attackers))]
    public void A_shipped_attacker_four_metres_from_a_new_captain_targets_and_hits_it(string definition, bool tower)
    {
        var (ship, attacker) = Meet(definition, tower);

        Assert.True(Within(AttackFrames, () => attacker.target == ship && ship.health!.current < ship.health.max),
            $"{attacker.Name} never hit the captain: target {rig.On(() => attacker.target?.Name) ?? "none"}, health {rig.On(() => ship.health!.current)}");
    }

    [Fact]
    public void Without_its_hull_the_captain_goes_unnoticed()
    {
        var (ship, shark) = Meet("Monsters/Shark", tower: false, before: captain => captain.SceneObject.Transform.Find(PlayerTemplate.HullName)!.SceneObject.SetActive(false));

        Assert.False(Within(AttackFrames, () => shark.target != null), "the shark noticed a ship without its hull");
        Assert.Equal(rig.On(() => ship.health!.max), rig.On(() => ship.health!.current));
    }

    (Player ship, Monster attacker) Meet(string definition, bool tower, Action<Player>? before = null)
    {
        var client = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(client);
        var attacker = rig.On(() =>
        {
            Assert.False(ship.inSafeZone);
            Assert.Same(ship.entityCollider, ship.SceneObject.Transform.Find(PlayerTemplate.HullName)!.SceneObject.GetComponent<Engine.Physics.Collider>());
            before?.Invoke(ship);
            var template = tower
                ? GameContent.Load<ScriptableIslandTower>(definition)!.Template!
                : GameContent.Load<ScriptableMonster>(definition)!.Template;
            var spawned = template.Instantiate(ship.Transform.Position + new Vector3(4, 0, 0), Quaternion.Identity).GetComponent<Monster>()!;
            // A fleet's tower: the new captain belongs to no fleet, so it is an enemy.
            if (tower) spawned.ownerGuildId = 7;
            Assert.True(NetworkServer.For(rig.Server.World).Spawn(spawned.SceneObject));
            return spawned;
        });
        return (ship, attacker);
    }

    bool Within(int frames, Func<bool> condition)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.StepFor(SessionRig.Frame);
            if (rig.On(condition)) return true;
        }
        return false;
    }
}
