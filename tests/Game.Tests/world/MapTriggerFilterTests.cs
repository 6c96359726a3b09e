/*
 * Checks which layers can touch the map triggers, by dropping a recording body where two maps meet
 * and listing what it enters. A headless server makes these triggers exclude monsters, NPCs and
 * pets and counts the colliders it changed, whereas a client leaves them as they are. Further
 * tests build single trigger objects to show which ones qualify, and the last class loads a server
 * with the option that turns the filter off. Filter and Contacts are shared by both classes.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Tests.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>Which bodies the map triggers of the starter world see, on a headless server and on a client.</summary>
public sealed class MapTriggerFilterTests : IDisposable
{
    /// <summary>On the seam of "Map Start" and "Map 2-1": inside both terrain triggers and both edge zones.</summary>
    static readonly Vector3 OnTheSeam = new(249.5f, 0, 0);
    const int MapTriggersPerMap = 5;
    /// <summary>The portals the instances content adds: the Shark Cove's entrance and way out, and the Deep Current.</summary>
    const int InstancePortals = 3;

    readonly LoadedWorlds worlds = new();

    public void Dispose() => worlds.Dispose();

    World Loaded(bool server) => worlds.Load(server);

    /// <summary>
    /// Puts a new body of the given layer on the seam and runs a few frames so that physics can
    /// report its contacts. The result holds the names of the entered objects.
    /// </summary>
    internal static List<string> Contacts(World world, string layer)
    {
        var body = ContactRecorder.BodyAt(world, layer, OnTheSeam);
        world.RunFrames(3);
        return body.entered;
    }

    /// <summary>
    /// The filter's state belongs to a world, so it is read with that world entered.
    /// </summary>
    internal static (bool enabled, int filtered) Filter(World world)
    {
        using (world.Enter()) return (PlayerMapTriggerFilter.Enabled, PlayerMapTriggerFilter.FilteredColliders);
    }

    [Theory]
    [InlineData("Monster")]
    [InlineData("Npc")]
    [InlineData("Pet")]
    public void On_a_headless_server_monsters_npcs_and_pets_touch_no_map_trigger(string layer)
    {
        var server = Loaded(server: true);
        // With 17 maps this comes to 17 * 5 + 3 = 88 filtered colliders; adding a map or a portal
        // to the content changes the number.
        Assert.Equal((true, 17 * MapTriggersPerMap + InstancePortals), Filter(server));
        Assert.Empty(Contacts(server, layer));
        // The player's body at the same spot enters all four triggers, so the empty list above
        // comes from the filter and not from a misplaced body.
        Assert.Equal(["Edge ToLeft", "Edge ToRight", "Terrain Trigger", "Terrain Trigger"], Contacts(server, "Player").Order());
    }

    [Theory]
    [InlineData("Monster")]
    [InlineData("Player")]
    public void A_client_never_filters(string layer)
    {
        var client = Loaded(server: false);
        Assert.Equal((false, 0), Filter(client));
        Assert.Equal(4, Contacts(client, layer).Count);
    }

    [Theory]
    [InlineData("Monster", false)]
    [InlineData("Pet", false)]
    [InlineData("Player", true)]
    public void A_captains_map_hull_is_touched_by_other_captains_triggers_but_by_no_monster(string layer, bool touched)
    {
        var client = Loaded(server: false);
        using (client.Enter()) SeaWorldRig.Ship.Value.Instantiate(new Vector3(40, 0, 40), System.Numerics.Quaternion.Identity);
        // The probe sits half a unit from the ship, so the two overlap. Being a trigger itself, it
        // shows what other captains' triggers would meet.
        var trigger = ContactRecorder.BodyAt(client, layer, new Vector3(40.5f, 0, 40), trigger: true);
        client.RunFrames(3);
        Assert.Equal(touched, trigger.entered.Contains(Zav.Game.Worlds.Mapping.MapManager.MapHullName));
    }

    [Fact]
    public void Only_body_less_triggers_of_pure_map_trigger_objects_are_filtered()
    {
        var server = Loaded(server: true);
        using var scope = server.Enter();
        // Loading the world has already filtered its own triggers, so the counts below are
        // relative to this one.
        var before = PlayerMapTriggerFilter.FilteredColliders;
        // Each of the three objects after the first differs from it in one respect: a solid
        // collider, a body of its own, or another script that needs the contacts.
        var pure = TriggerObject("pure", trigger: true);
        var solid = TriggerObject("solid", trigger: false);
        var withBody = TriggerObject("with body", trigger: true, body: true);
        var withScript = TriggerObject("with another script", trigger: true, also: o => o.AddComponent<SafeZone>());
        var monsters = Layers.GetMask("Monster", "Npc", "Pet");
        Assert.Equal(monsters, pure.ExcludeLayers);
        Assert.Equal([0, 0, 0], new[] { solid, withBody, withScript }.Select(c => c.ExcludeLayers));
        Assert.Equal(before + 1, PlayerMapTriggerFilter.FilteredColliders);

        // A collider already excluding those layers was not widened and is not counted again.
        var already = new SceneObject("already");
        // The mask has to be in place before the object wakes, because the filter looks at the
        // collider at that point.
        already.SetActive(false);
        var box = already.AddComponent<BoxCollider>();
        (box.IsTrigger, box.ExcludeLayers) = (true, monsters);
        already.AddComponent<TerrainVillageTrigger>();
        already.SetActive(true);
        Assert.Equal(before + 1, PlayerMapTriggerFilter.FilteredColliders);
    }

    /// <summary>
    /// Assembles the object while inactive, so that trigger flag, body and extra script are all
    /// present when it wakes and the filter judges it.
    /// </summary>
    static BoxCollider TriggerObject(string name, bool trigger, bool body = false, Action<SceneObject>? also = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        if (body) obj.AddComponent<Rigidbody>().IsKinematic = true;
        also?.Invoke(obj);
        obj.AddComponent<SubCollider>();
        obj.SetActive(true);
        return box;
    }
}

/// <summary>"-zav-keep-npc-map-contacts" on the program's command line switches the filter off.</summary>
[Collection(CommandLineCollection.Name)]
public sealed class MapTriggerFilterOptionTests
{
    [Fact]
    public void With_the_option_the_headless_server_keeps_every_contact()
    {
        using var worlds = new LoadedWorlds();
        World server;
        // The override covers just the loading of the world. The state read afterwards is still
        // off, so the option is evaluated during the load.
        using (Zav.Engine.Config.CommandLine.Override("--server", PlayerMapTriggerFilter.KeepNpcContactsOption)) server = worlds.Load(server: true);
        Assert.Equal((false, 0), MapTriggerFilterTests.Filter(server));
        Assert.Equal(4, MapTriggerFilterTests.Contacts(server, "Monster").Count);
    }
}
