/*
 * Extends a HUD test session with NPC ships that stay quiet and can be given a chosen maximum
 * health. Ship spawns one through the server's captain, finds it by comparing the scene before and
 * after, then steps the client until the network copy appears. It returns both copies, so a test
 * can change the server's and watch the client's.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Hud;

/// <summary>A <see cref="HudSession"/> with NPC ships spawned beside the captain, seen on both sides.</summary>
sealed class CombatHudSession : IDisposable
{
    public readonly HudSession Session;

    public CombatHudSession(Func<Engine.Core.World, Engine.Rendering.ClientWindow>? window = null) => Session = new HudSession(window);

    public Tests.Client.ClientScreenRig Client => Session.Client;

    /// <summary>A calm NPC ship of the template at the offset from the captain: (server, client) copies.</summary>
    public (NPCShip server, NPCShip client) Ship(string template, Vector3 offset, int maxHealth = 0)
    {
        // Taken before the spawn so the new ship can be told from those already there; Single
        // below fails unless exactly one was added.
        var before = Session.OnServer(() => Session.ServerShip!.World!.Scene.FindObjectsOfType<NPCShip>().ToHashSet());
        var server = Session.OnServer(() =>
        {
            var captain = Session.ServerShip!;
            captain.SpawnMonster(new ObjectTemplateReference(template), captain.Transform.Position + offset);
            var ship = captain.World!.Scene.FindObjectsOfType<NPCShip>().Single(n => !before.Contains(n));
            // Calmed in the same callback that spawns it, before StepUntil runs any frames.
            ship.aggressive = false;
            ship.moveProbability = 0;
            if (maxHealth > 0) ship.health!.baseHealth = new LinearInt(maxHealth, 0);
            // Filled after baseHealth is set, so with maxHealth 500 the ship starts at its new
            // maximum and not at the template's.
            ship.health!.current = ship.health.max;
            return ship;
        });
        var netId = Session.OnServer(() => server.netIdentity!.netId);
        // Looks the ship up again on each call by the server's net id, giving null until the spawn
        // has reached the client.
        NPCShip? Seen() => Session.OnClient(() => NetworkClient.Current.FindSpawned(netId)?.GetComponent<NPCShip>());
        Assert.True(Client.StepUntil(() => Seen() != null), "the client never saw the NPC ship");
        var client = Seen()!;
        // The assignment above touched only the server's copy; the client's gets the same base so
        // both work from one maximum.
        if (maxHealth > 0) Session.OnClient(() => client.health!.baseHealth = new LinearInt(maxHealth, 0));
        return (server, client);
    }

    public void Dispose() => Session.Dispose();
}
