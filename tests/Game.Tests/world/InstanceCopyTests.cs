/*
 * Checks how Instance makes, limits, fills and removes copies of area templates in loaded worlds.
 * A test loads a world, finds the template that belongs to an area asset, and creates personal
 * copies at a chosen point or party copies by party id. The template's instances dictionary holds
 * both kinds, so key handling and the limit are read from there. Ground is checked through the
 * world's navigation mesh, and removal only after frames have run. Calls into a world go through
 * On or StormPass, which enter it first.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Copies of the shipped "Storm Pass" area (the special map's field, inactive in the scene) in the
/// server's and a client's world scene: personal keys, the copy limit shared with party copies,
/// the copy's bounds and its ground, and the refusal of a template holding a networked object.
/// </summary>
public sealed class InstanceCopyTests : IDisposable
{
    /// <summary>
    /// Where copies are placed; the expected positions below are written as offsets from this
    /// point.
    /// </summary>
    static readonly Vector3 Spot = new(5000, 0, 1400);

    readonly LoadedWorlds worlds = new();
    /// <summary>
    /// The listener sits on the static Log and not on one world, so the assertions match the
    /// world's name as well as the text.
    /// </summary>
    readonly ConcurrentQueue<LogEntry> log = new();

    public InstanceCopyTests() => Log.AddListener(log.Enqueue);

    /// <summary>
    /// Unhooks the queue first; the static Log would otherwise keep feeding it after the test has
    /// ended.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveListener(log.Enqueue);
        worlds.Dispose();
    }

    /// <summary>
    /// Finds the template in the entered world. Server and client worlds have one each, so the
    /// world has to be entered before the lookup.
    /// </summary>
    static Instance StormPass(World world)
    {
        using (world.Enter()) return Instance.TemplateOf(ScriptableInstance.All.Single(a => a.name == "Storm Pass"))!;
    }

    static T On<T>(World world, Func<T> action)
    {
        using (world.Enter()) return action();
    }

    /// <summary>
    /// A point counts as ground if the navigation mesh has a position within 0.5 of it.
    /// </summary>
    static bool OnGround(World world, Vector3 point) =>
        On(world, () => NavMeshWorld.For(world).SamplePosition(point, out _, 0.5f, new NavMeshQueryFilter()));

    [Fact]
    public void A_key_names_one_copy_and_a_key_of_zero_or_below_none()
    {
        var world = worlds.Load(server: true);
        var template = StormPass(world);
        var first = On(world, () => Instance.CreatePersonalInstance(template, 2, Spot))!;
        // Asking again for key 2 returns the existing copy and ignores the new point: the copy
        // still stands at the first one.
        Assert.Same(first, On(world, () => Instance.CreatePersonalInstance(template, 2, Spot + new Vector3(0, 0, 900))));
        Assert.Equal(Spot, first.Transform.Position);
        Assert.Equal(2, first.personalKey);
        Assert.Same(template, first.template);
        // Personal copies are stored under the negated key, here 2 under -2, while party copies
        // use the party id itself. That is why a personal key must be above zero: -2 would land on
        // the slot of party 2.
        Assert.Same(first, template.instances[-2]);
        foreach (var key in new[] { 0, -1, -2 })
            Assert.Null(On(world, () => Instance.CreatePersonalInstance(template, key, Spot)));
        Assert.Null(On(world, () => Instance.CreatePersonalInstance(null, 3, Spot)));
        Assert.Single(template.instances);
    }

    [Fact]
    public void A_personal_copy_is_active_bounded_by_its_map_and_brings_its_ground_which_goes_with_it()
    {
        var world = worlds.Load(server: true);
        var template = StormPass(world);
        Assert.False(template.SceneObject.ActiveSelf);
        // The copy is made active although its template stands inactive in the scene.
        var copy = On(world, () => Instance.CreatePersonalInstance(template, 1, Spot))!;
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.Equal(Spot, copy.bounds.Center);
        // Extents are half sizes, so the copy covers 200 by 200: x from 4900 to 5100 and z from
        // 1300 to 1500.
        Assert.Equal(new Vector3(100, 0, 100), copy.bounds.Extents);
        Assert.Equal("Fırtına Geçidi", copy.SceneObject.GetComponentInChildren<Map>()!.Name);

        var entry = copy.entry!.Position;
        // The entry moves along with the copy: 80 below the centre in z, here at (5000, 0, 1320).
        Assert.Equal(Spot + new Vector3(0, 0, -80), entry);
        Assert.True(OnGround(world, entry));
        Assert.False(OnGround(world, Spot + new Vector3(-40, 0, 20)), "an island of the copy is land");
        var piece = On(world, () => NavMeshWorld.For(world).Pieces.Single());
        // The copy's ground is the asset's navigation surface shifted by the distance between
        // template and copy, so equal fingerprints show that nothing else about it changed.
        Assert.Equal(ScriptableInstance.All.Single(a => a.name == "Storm Pass").NavigationSurface!.Translated(Spot - template.Transform.Position).Fingerprint(), piece.Data.Fingerprint());

        // Destruction is only complete after a frame, hence the RunFrames before the checks. The 0
        // is returned because On takes a function with a result.
        On(world, () => { EngineObject.Destroy(copy.SceneObject); return 0; });
        world.RunFrames(1);
        Assert.Empty(template.instances);
        Assert.False(OnGround(world, entry));
        Assert.Empty(On(world, () => NavMeshWorld.For(world).Pieces));
        // The key is free again.
        Assert.NotNull(On(world, () => Instance.CreatePersonalInstance(template, 1, Spot)));
    }

    [Fact]
    public void Party_and_personal_copies_count_together_towards_the_limit()
    {
        var world = worlds.Load(server: true);
        var template = StormPass(world);
        Assert.Equal(5, template.instanceLimit);
        Assert.NotNull(On(world, () => Instance.CreateInstance(template, 7)));
        // With the party copy above, four personal ones reach the limit of 5. They stand 400
        // apart, and as a copy is 200 wide they do not overlap.
        for (var key = 1; key <= 4; key++)
            Assert.NotNull(On(world, () => Instance.CreatePersonalInstance(template, key, Spot + new Vector3(0, 0, 400 * key))));
        // Both kinds are refused once the dictionary is full, and a refused call leaves no entry
        // behind, so the count stays at 5.
        Assert.Null(On(world, () => Instance.CreatePersonalInstance(template, 5, Spot + new Vector3(0, 0, 2000))));
        Assert.Null(On(world, () => Instance.CreateInstance(template, 8)));
        Assert.Equal(5, template.instances.Count);

        // A second copy for one party is refused with a warning.
        Assert.Null(On(world, () => Instance.CreateInstance(template, 7)));
        Assert.Contains(log, e => e.WorldName == world.Name && e.Level == LogLevel.Warning
            && e.Message == "[Instance] Instance Storm Pass was already created for partyId=7. This should never happen.");
    }

    [Fact]
    public void Server_and_client_make_the_same_copy_with_the_same_ground()
    {
        var server = worlds.Load(server: true);
        var client = worlds.Load(server: false);
        // Each world copies its own template with the same key and point. Equal bounds, entry and
        // ground mean a ship finds the same water on either side.
        var onServer = On(server, () => Instance.CreatePersonalInstance(StormPass(server), 3, Spot))!;
        var onClient = On(client, () => Instance.CreatePersonalInstance(StormPass(client), 3, Spot))!;
        Assert.Equal(onServer.bounds, onClient.bounds);
        Assert.Equal(onServer.entry!.Position, onClient.entry!.Position);
        Assert.Equal(On(server, () => NavMeshWorld.For(server).Pieces.Single().Data.Fingerprint()), On(client, () => NavMeshWorld.For(client).Pieces.Single().Data.Fingerprint()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_party_check_runs_on_the_next_frame_and_sees_a_member_placed_in_the_frame_of_the_copy(bool memberInside)
    {
        var world = worlds.Load(server: true);
        // The copy and the member's move happen in one call with no frame between them, so the
        // first party check cannot run before the member is in place.
        var copy = On(world, () =>
        {
            var made = Instance.CreateInstance(StormPass(world), 4)!;
            // The field's template stands inactive; a party copy of it is woken here for the check.
            made.SceneObject.SetActive(true);
            var ship = Game.Server.PlayerClassTemplates.Starter!.Instantiate(new Vector3(60, 0, 60), Quaternion.Identity).GetComponent<Game.Players.Player>()!;
            ship.party!.party = new Game.Model.Party(4, ship.Name, "Nobody");
            // Moved after the copy was made, as the portal's warp does.
            if (memberInside) ship.Transform.Position = made.entry!.Position;
            return made;
        });
        // Zero means the check is due at once: it runs in the first frame and sets a later time.
        // After one more frame the copy is gone, together with its key, if no member was inside.
        Assert.Equal(0, copy.nextPartyCheckTime);
        world.RunFrames(1);
        Assert.True(copy.nextPartyCheckTime > 0, "the first check did not run");
        world.RunFrames(1);
        Assert.Equal(memberInside, !copy.IsDestroyed);
        Assert.Equal(memberInside, StormPass(world).instances.ContainsKey(4));
    }

    [Fact]
    public void The_party_check_looks_in_the_copy_s_box_turned_by_its_rotation()
    {
        var world = worlds.Load(server: true);
        var (copy, ship) = On(world, () =>
        {
            // The cove is 300 wide and 400 deep; turned a quarter, its box reaches 200 along x.
            var cove = Instance.CreatePersonalInstance(Instance.TemplateOf(ScriptableInstance.All.Single(a => a.name == "Shark Cove")), 1, Spot)!;
            cove.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            var player = Game.Server.PlayerClassTemplates.Starter!.Instantiate(Spot + new Vector3(180, 0, 0), Quaternion.Identity).GetComponent<Game.Players.Player>()!;
            return (cove, player);
        });
        // The extents stay 150 by 200 after the turn, so the search has to apply the rotation
        // itself. Turned, the box reaches 200 along x and 150 along z: a ship 180 away is inside
        // on x and outside on z. An unturned box would give the opposite answers.
        Assert.Equal(new Vector3(150, 0, 200), copy.bounds.Extents with { Y = 0 });
        Assert.Equal([ship], On(world, copy.FindAllPlayersInInstanceBounds));
        On(world, () => ship.Transform.Position = Spot + new Vector3(0, 0, 180));
        Assert.Empty(On(world, copy.FindAllPlayersInInstanceBounds));
    }

    [Fact]
    public void A_template_holding_a_networked_object_is_never_copied()
    {
        var world = worlds.Load(server: true);
        var template = StormPass(world);
        // Places a networked object beneath the template. One such child is enough to block
        // personal and party copies alike, and the error names it.
        On(world, () =>
        {
            var stray = new SceneObject("Stray buoy");
            stray.Transform.SetParent(template.Transform, worldPositionStays: false);
            return stray.AddComponent<NetworkIdentity>();
        });
        Assert.Null(On(world, () => Instance.CreatePersonalInstance(template, 1, Spot)));
        Assert.Null(On(world, () => Instance.CreateInstance(template, 1)));
        Assert.Empty(template.instances);
        Assert.Contains(log, e => e.WorldName == world.Name && e.Level == LogLevel.Error
            && e.Message == "[Instance] Template Storm Pass holds the networked object Stray buoy; no copy is made (NPCs come only from spawn points).");
    }
}
