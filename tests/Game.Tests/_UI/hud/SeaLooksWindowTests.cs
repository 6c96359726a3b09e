/*
 * Compares what the client draws with what the server holds, for harbour NPCs, sea creatures and
 * the skill bar. Each test gets its own HudSession, places or spawns entities on the server, finds
 * their client copies by network id, and waits until the client has built a child named
 * ProceduralShipModel.ModelName under them. Two looks count as different when their sets of part
 * names differ. The static helpers Moor, ClientCopy and OpenByItsLook take the session as an
 * argument, so they do not depend on an instance of this class.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The looks of the harbour's service NPCs and of the sea creatures in the client's window under
/// Xvfb, against the game's server on loopback: each NPC drawn and opened by clicks on its look,
/// every creature kind with a body of its own, and no look built on the server. Kept as "sealooks-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SeaLooksWindowTests : IDisposable
{
    // Moored clear of the server board, which stands at the right above the skill bar.
    static readonly (string name, Vector3 offset)[] Harbour =
        [("Harbour Master", new Vector3(0, 0, 5.5f)), ("Trader", new Vector3(-5.5f, 0, 0.5f)), ("Fleet Desk", new Vector3(0, 0, -5.5f))];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so NPCs moved or creatures spawned
    /// by one test do not reach the next; Dispose ends the session.
    /// </summary>
    readonly HudSession session = new(OpenWindow);
    ClientScreenRig Client => session.Client;

    public void Dispose() => session.Dispose();

    static bool HasLook(Component entity) => entity.Transform.Find(ProceduralShipModel.ModelName) != null;

    /// <summary>
    /// Call this only once HasLook is true, because it dereferences the look without a check. Names
    /// come back with their duplicates, which callers remove.
    /// </summary>
    static IReadOnlyList<string> PartsOf(Component entity) =>
        entity.Transform.Find(ProceduralShipModel.ModelName)!.SceneObject.GetComponentsInChildren<PrimitiveRenderer>().Select(r => r.SceneObject.Name).ToList();

    T ClientCopy<T>(Component server) where T : Component => ClientCopy<T>(session, server);

    /// <summary>
    /// The server object and its client copy are different instances that share only the netId, so
    /// the id is read on the server and looked up in the client's world. The search is repeated
    /// while the client steps, since the spawn takes some frames to arrive; a timeout fails with
    /// the entity's name.
    /// </summary>
    internal static T ClientCopy<T>(HudSession session, Component server) where T : Component
    {
        var netId = session.OnServer(() => server.GetComponent<NetworkIdentity>()!.netId);
        T? Copy() => session.OnClient(() => NetworkClient.For(session.Client.World).FindSpawned(netId)?.GetComponent<T>());
        Assert.True(session.Client.StepUntil(() => Copy() != null), server.Name + " never reached the client");
        return Copy()!;
    }

    (ServiceNpc server, ServiceNpc client) Moor(string name, Vector3 offset) => Moor(session, name, offset);

    /// <summary>Moves a service NPC beside the ship, within the captain's reach, on both sides (its place is not synchronised).</summary>
    internal static (ServiceNpc server, ServiceNpc client) Moor(HudSession session, string name, Vector3 offset)
    {
        // Single throws unless exactly one NPC has this name, so a renamed or doubled NPC stops
        // the test here.
        var server = session.OnServer(() => session.Server.World.Scene.FindObjectsOfType<ServiceNpc>().Single(n => n.Name == name));
        var client = ClientCopy<ServiceNpc>(session, server);
        // The place is worked out once, from the server's ship, and written to both copies so that
        // they stand at the same point.
        var place = session.OnServer(() => session.ServerShip!.Transform.Position + offset);
        session.OnServer(() => server.Transform.Position = place);
        session.OnClient(() => client.Transform.Position = place);
        return (server, client);
    }

    /// <summary>Clicks the NPC's look twice through the game's input: the first click selects it, the second opens its dialogue.</summary>
    internal static void OpenByItsLook(HudSession session, SimulatedInput input, ServiceNpc npc)
    {
        var client = session.Client;
        // Aims one unit above the NPC's position, at its body and not at the ground under it.
        var look = session.OnClient(() => npc.Transform.Position + new Vector3(0, 1, 0));
        ClickAt(client, input, look);
        // The selection must be confirmed before the second click, because only a click on the NPC
        // already targeted opens the dialogue.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target == npc)), npc.Name + " was not selected by a click on its look");
        ClickAt(client, input, look);
        // The welcome text is compared as well as the panel, since the harbour test closes no
        // dialogue between NPCs: an open panel alone could still be showing the previous one.
        Assert.True(client.StepUntil(() => session.OnClient(() => UINpcDialogue.singleton!.panel!.ActiveSelf
            && UINpcDialogue.singleton.welcomeText!.Text == LocalizationManager.TranslateVisibleText(npc.welcome))), npc.Name + " did not open its dialogue");
    }

    Monster Spawn(string kind, Vector3 offset) => session.OnServer(() =>
    {
        var ship = session.ServerShip!;
        var at = ship.Transform.Position + offset;
        ship.SpawnMonster(new ObjectTemplateReference(kind), at);
        // The name is matched by its start, so an instance name with something added after the
        // kind still counts. Among several matches the one nearest the spawn point is taken.
        var monster = ship.World!.Scene.FindObjectsOfType<Monster>().Where(m => m.Name.StartsWith(kind, StringComparison.Ordinal))
            .OrderBy(m => Vector3.Distance(m.Transform.Position, at)).First();
        // Calms the creature so that it holds its place for the screenshot and for later searches
        // by distance.
        monster.aggressive = false;
        monster.moveProbability = 0;
        return monster;
    });

    [DisplayFact]
    public void The_harbour_NPCs_are_drawn_each_in_its_own_look_and_open_their_dialogue_when_their_look_is_clicked()
    {
        var input = Client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var npcs = Harbour.Select(h => Moor(h.name, h.offset)).ToList();
        Assert.True(Client.StepUntil(() => npcs.All(n => session.OnClient(() => HasLook(n.client)))), "a service NPC has no look");
        // The clicks below are projected through the camera, so it has to come to rest over the
        // ship first.
        Assert.True(Client.StepUntil(() => Vector3.Distance(CameraAt(Client), FollowPoint(Client)) < 0.05f, 20));
        Assert.All(npcs, n => Assert.False(session.OnServer(() => HasLook(n.server)), n.server.Name + " got a look on the server"));
        // Distinct and Order reduce a look to its set of part names: parts B, A, B become "A,B".
        // Looks that differ only in the number, size or colour of their parts would therefore
        // count as equal.
        var looks = npcs.Select(n => session.OnClient(() => string.Join(",", PartsOf(n.client).Distinct().Order()))).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Client.Shot("sealooks-01-harbour-npcs.png");

        for (var i = 0; i < npcs.Count; i++)
        {
            OpenByItsLook(session, input, npcs[i].client);
            // The number runs on from the group picture: index 0 gives
            // "sealooks-02-harbour-master-dialogue.png" and index 2 gives 04, which leaves 05 for
            // the creatures.
            Client.Shot($"sealooks-{2 + i:00}-{Harbour[i].name.Replace(' ', '-').ToLowerInvariant()}-dialogue.png");
        }
    }

    [DisplayFact]
    public void Every_sea_creature_kind_has_its_own_body_and_the_server_builds_none()
    {
        var kinds = GameContentKinds();
        // Lays the creatures out in rows of four, 8 units apart across and 9 between rows: index 0
        // stands at (-12, 10), index 3 at (12, 10) and index 4 at (-12, 1). The spacing keeps
        // bodies apart in the picture and helps Spawn find the right one.
        var spawned = kinds.Select((kind, i) => (kind, server: Spawn(kind, new Vector3(-12 + 8 * (i % 4), 0, 10 - 9 * (i / 4))))).ToList();
        var copies = spawned.Select(s => (s.kind, s.server, client: ClientCopy<Monster>(s.server))).ToList();
        Assert.True(Client.StepUntil(() => copies.All(c => session.OnClient(() => HasLook(c.client)))));
        Assert.All(copies, c => Assert.False(session.OnServer(() => HasLook(c.server)), c.kind + " got a look on the server"));
        var bodies = copies.ToDictionary(c => c.kind, c => session.OnClient(() => string.Join(",", PartsOf(c.client).Distinct().Order())));
        Assert.Equal(bodies.Count, bodies.Values.Distinct().Count());
        // The count above already proves all bodies distinct; this line also throws if either kind
        // is missing from the content.
        Assert.NotEqual(bodies["Shark"], bodies["Giant Crab"]);
        Assert.True(Client.StepUntil(() => Vector3.Distance(CameraAt(Client), FollowPoint(Client)) < 0.05f, 20));
        Client.Shot("sealooks-05-sea-creatures.png");
    }

    [DisplayFact]
    public void The_skill_bar_shows_the_pictures_of_its_skills_items_and_ammunition_and_never_an_asset_name()
    {
        var view = Client.Hud!.Skillbar;
        Assert.True(Client.StepUntil(() => session.OnClient(() => view.slotViews.Count) == PlayerSkillbar.DefaultSlotCount));
        // Fills a slot on the client directly, so the bar holds at least one item; the two frames
        // after it let the view draw the change.
        session.OnClient(() => session.Ship.skillbar!.slots[11].reference = "Health Potion");
        Client.Frame(2);
        // The index is attached before the empty slots are filtered out, so it still points at the
        // matching entry of slotViews.
        var filled = session.OnClient(() => session.Ship.skillbar!.slots.Select((slot, i) => (slot.reference, i)).Where(s => !string.IsNullOrEmpty(s.reference)).ToList());
        // Also keeps the next check from passing on an empty list.
        Assert.Contains(filled, s => s.reference == "Health Potion");
        Assert.All(filled, s => Assert.True(session.OnClient(() => view.slotViews[s.i].image is { Enabled: true, Sprite: not null }), $"slot {s.i} ({s.reference}) shows no picture"));
        // Each name is kept in two forms, as written and with underscores turned into spaces, so
        // "a_b" is also looked for as "a b".
        var assetNames = ScriptableSkill.All.Values.Select(s => s.name).Concat(ScriptableItem.All.Values.Select(i => i.name)).SelectMany(n => new[] { n, n.Replace('_', ' ') }).ToHashSet();
        var texts = session.OnClient(() => view.panel!.GetComponentsInChildren<TextLabel>(true).Select(l => l.Text).Where(t => t.Length > 0).ToList());
        // A label fails if it contains a name anywhere, in any letter case, and not just when it
        // equals one.
        Assert.DoesNotContain(texts, text => assetNames.Any(name => text.Contains(name, StringComparison.OrdinalIgnoreCase)));
        Client.Shot("sealooks-06-skill-bar.png");
    }

    /// <summary>The shipped sea creatures that draw a body in code (the tentacle brings its own model).</summary>
    static List<string> GameContentKinds() =>
        // The tentacle and the fire-breathing boss bring their own bodies in their templates.
        GameContent.Current.OfType<ScriptableMonster>().Where(m => m.type == EntityType.Monster && !m.stationaryTentacle && !m.fireBreathingBoss).Select(m => m.name).ToList();
}
