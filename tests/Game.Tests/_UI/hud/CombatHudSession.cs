using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>A <see cref="HudSession"/> with NPC ships and monsters spawned beside the captain, seen on both sides.</summary>
sealed class CombatHudSession : IDisposable
{
    public readonly HudSession Session;

    public CombatHudSession(Func<Engine.Core.World, Engine.Rendering.ClientWindow>? window = null) => Session = new HudSession(window);

    public Tests.Client.ClientScreenRig Client => Session.Client;

    /// <summary>A calm NPC ship of the template at the offset from the captain: (server, client) copies.</summary>
    public (NPCShip server, NPCShip client) Ship(string template, Vector3 offset, int maxHealth = 0) => Spawn<NPCShip>(template, offset, maxHealth);

    /// <summary>A calm monster (or NPC ship) of the template at the offset from the captain: (server, client) copies.</summary>
    public (T server, T client) Spawn<T>(string template, Vector3 offset, int maxHealth = 0) where T : Monster
    {
        var before = Session.OnServer(() => Session.ServerShip!.World!.Scene.FindObjectsOfType<T>().ToHashSet());
        var server = Session.OnServer(() =>
        {
            var captain = Session.ServerShip!;
            captain.SpawnMonster(new ObjectTemplateReference(template), captain.Transform.Position + offset);
            var monster = captain.World!.Scene.FindObjectsOfType<T>().Single(n => !before.Contains(n));
            monster.aggressive = false;
            monster.moveProbability = 0;
            if (maxHealth > 0) monster.health!.baseHealth = new LinearInt(maxHealth, 0);
            monster.health!.current = monster.health.max;
            return monster;
        });
        var netId = Session.OnServer(() => server.netIdentity!.netId);
        T? Seen() => Session.OnClient(() => NetworkClient.Current.FindSpawned(netId)?.GetComponent<T>());
        Assert.True(Client.StepUntil(() => Seen() != null), "the client never saw " + template);
        var client = Seen()!;
        if (maxHealth > 0) Session.OnClient(() => client.health!.baseHealth = new LinearInt(maxHealth, 0));
        return (server, client);
    }

    /// <summary>The stray sloop sunk beside the captain, targeted, its loot window open once the fight is over: its first row.</summary>
    public (NPCShip server, UILootSlot row) OpenStrayLoot()
    {
        var (server, wreck) = Ship("Stray Pirate Sloop", new Vector3(0, 0, 4));
        Session.OnServer(() => Session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 1_000_000, 0, 0, isSkillDamage: true, 15));
        Assert.True(Client.StepUntil(() => Session.OnClient(() => wreck.health!.current == 0 && wreck.inventory!.HasLoot())));
        Session.OnClient(() => Session.Ship.RequestTargetSelection(wreck.netIdentity));
        Assert.True(Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == wreck));
        Session.OnClient(() => wreck.OnInteract());
        // The server hands out loot once the fight is over.
        Assert.True(Client.StepUntil(() => Session.OnServer(() => Session.ServerShip!.state) == Entity.StateIdle, 20));
        var loot = Client.Hud!.Loot;
        Assert.True(Client.StepUntil(() => Session.OnClient(() => loot.panel!.ActiveSelf && loot.content!.ChildCount > 0)));
        Client.Frame(2);
        return (server, Session.OnClient(() => loot.content!.GetChild(0).GetComponent<UILootSlot>()!));
    }

    public void Dispose() => Session.Dispose();
}
