/*
 * Drives the click handler on the owner's copy of a ship and checks what reaches the server's
 * copy. The constructor gives the rig's one client a ship, then swaps in a marker and an autopilot
 * that record what the click does locally, while `commands` collects the ids of the commands sent.
 * `Click` passes the press, hit and ray straight to `HandleClick`. The last test instead registers
 * a pointer and lets the running game find the press. Local effects can be asserted at once, but
 * the server's agent has to be awaited with `RunUntil`, since a command needs the rig to run
 * before it arrives.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Worlds;
using static Zav.Game.Tests.MovementSystems.ShipMovementRig;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>What the local captain's click does once the press, the entity under it and the ray's hit are known.</summary>
public sealed class MoveClickTests : IDisposable
{
    static readonly Vector3 Start = new(20, 0, 20);
    /// <summary>
    /// Falls from (40, 50, 20) straight to (40, 0, 20), the sea point that most of these clicks
    /// hit, so the ray and the hit agree unless a test passes its own ray.
    /// </summary>
    static readonly Ray Down = new(new Vector3(40, 50, 20), -Vector3.UnitY);

    readonly ShipMovementRig rig = new(1);
    readonly World owner;
    /// <summary>
    /// The server's copy, whose agent shows what the server accepted. `ownerShip` is the same ship
    /// in the client's world, where clicks are handled.
    /// </summary>
    readonly Player ship;
    readonly Player ownerShip;
    readonly PlayerNavMeshMovement mover;
    readonly List<uint> commands;
    readonly RecordingMarker marker = new();
    readonly RecordingAutopilot autopilot;

    static readonly uint Navigate = ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.CmdNavigate));
    /// <summary>
    /// Built from the full type name, a dot and the method name, so it can be compared with the ids
    /// that `RecordCommands` collects.
    /// </summary>
    static readonly uint CancelAction = Fnv1a.Hash32(typeof(Player).FullName + "." + nameof(Player.CmdCancelAction));

    public MoveClickTests()
    {
        owner = rig.Clients[0];
        ship = rig.GiveShip(owner, Start);
        ownerShip = rig.Copy<Player>(ship, owner)!;
        mover = MoverOf(ownerShip);
        mover.indicator = marker;
        // The ship's own assistant captain makes way for the recorder.
        autopilot = rig.On(owner, () =>
        {
            // Removed immediately, before the recorder is added, so the two are not on the ship
            // together when a click looks for an autopilot.
            EngineObject.DestroyImmediate(ownerShip.GetComponent<BotManager>());
            return ownerShip.SceneObject.AddComponent<RecordingAutopilot>();
        });
        commands = rig.RecordCommands();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Runs inside the owner's world, because the handler acts for the local captain. A null `hit`
    /// means the ray struck nothing, and `picked` is the entity found under the pointer.
    /// </summary>
    void Click(RaycastHit? hit, Vector3? collectible = null, Entity? picked = null, bool stackKeyHeld = false, Ray? ray = null) =>
        rig.On(owner, () => mover.HandleClick(picked, hit, collectible, ray ?? Down, stackKeyHeld));

    static RaycastHit SeaAt(Vector3 point, Collider? collider = null) => new() { Point = point, Collider = collider };

    T Make<T>(string name, Vector3 position) where T : Component, new() => rig.On(owner, () =>
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    });

    [Fact]
    public void A_click_on_the_sea_sails_at_once_and_marks_the_point()
    {
        Click(SeaAt(new Vector3(40, 0, 20)));
        // Read before the rig has run at all, so the intent must have been numbered within the
        // click itself and not on a later tick.
        Assert.Equal(1u, SyncOf(ownerShip).nextSequence);
        Assert.True(rig.RunUntil(() => AgentOf(ship).HasPath));
        ShipWire.AssertNear(new Vector3(40, 0, 20), AgentOf(ship).Destination);
        Assert.Equal([Navigate], commands);
        ShipWire.AssertNear(new Vector3(40, 0, 20), Assert.Single(marker.placed));
        Assert.Equal(1, autopilot.stops);
        Assert.False(ownerShip.pendingDestinationValid);
    }

    /// <summary>
    /// A stun blocks movement with no skill running (-1). Casting blocks it with skill 0, unlike
    /// the `TargetHealSkill` index in the repair test, which lets the click cancel the cast.
    /// </summary>
    [Theory]
    [InlineData(Entity.StateStunned, -1)]
    [InlineData(Player.StateCasting, 0)]
    public void While_the_ship_may_not_move_the_point_is_parked_and_nothing_is_sent(string state, int skill)
    {
        ownerShip.state = state;
        ownerShip.skills!.currentSkill = skill;
        Click(SeaAt(new Vector3(40, 0, 20)));
        // Gives a command sent by mistake time to show up before the list is asserted empty.
        rig.RunSeconds(0.2);
        Assert.True(ownerShip.pendingDestinationValid);
        ShipWire.AssertNear(new Vector3(40, 0, 20), ownerShip.pendingDestination);
        Assert.Empty(commands);
        Assert.False(AgentOf(ownerShip).HasPath);
        Assert.Single(marker.placed);
    }

    [Fact]
    public void A_click_while_repairing_cancels_the_repair_and_sails()
    {
        ownerShip.state = Player.StateCasting;
        // Looked up by its data type so the test does not depend on the skill order. `FindIndex`
        // gives -1 when there is no such skill, which the next assertion catches.
        ownerShip.skills!.currentSkill = ownerShip.skills.skills.ToList().FindIndex(s => s.data is Skills.TargetHealSkill);
        Assert.True(ownerShip.skills.currentSkill >= 0);
        Click(SeaAt(new Vector3(40, 0, 20)));
        // One click yields two commands, and the cancel has to come first so that the server ends
        // the cast before it judges the navigation.
        Assert.True(rig.RunUntil(() => commands.Count == 2));
        Assert.Equal([CancelAction, Navigate], commands);
    }

    [Fact]
    public void A_click_on_an_island_is_refused_with_a_notice_and_a_click_on_nothing_does_nothing()
    {
        var stack = new RecordingStack();
        var coast = rig.On(owner, () =>
        {
            NotificationStacks.Registered = stack;
            var island = new SceneObject("Island");
            island.AddComponent<IslandNavigationBlocker>();
            var rock = new SceneObject("Rock");
            // The hit collider sits on the child while the blocker sits on the parent, so the
            // handler has to look up the hierarchy to recognise the island.
            rock.Transform.SetParent(island.Transform);
            return rock.AddComponent<BoxCollider>();
        });
        Click(SeaAt(new Vector3(40, 1, 20), coast));
        Click(null);
        rig.RunSeconds(0.2);
        // One entry after two clicks: the island click gave the notice and the click on nothing
        // added none. The autopilot also keeps the helm, as `stops` stays 0.
        Assert.Equal([(PlayerNavMeshMovement.LandBlockedNotice, 3f)], stack.shown);
        Assert.Empty(commands);
        Assert.Equal(0, autopilot.stops);
        Assert.Empty(marker.placed);

        // With no stack registered the refusal must still leave a trace, so the same click now
        // ends in a logged warning.
        rig.On(owner, () => NotificationStacks.Registered = null);
        Click(SeaAt(new Vector3(40, 1, 20), coast));
        Assert.Contains("[PlayerNavMeshMovement] UINotificationText not found to show: LOC:ui_move_land_blocked", rig.Warnings(owner));
    }

    [Fact]
    public void Hits_on_a_refused_entity_a_click_destination_a_collectible_or_a_stacked_captain_pick_their_own_point()
    {
        var wreck = rig.On(owner, () =>
        {
            var obj = new SceneObject("Wreck");
            obj.AddComponent<TestWreck>();
            return obj.AddComponent<BoxCollider>();
        });
        // From y = 10 and falling 2 for each unit of x, the ray passes the wreck at (34, 2, 20)
        // and meets y = 0 after 5 units, at (35, 0, 20). The ship must sail there and not to the
        // point below the hit.
        var slanted = new Ray(new Vector3(30, 10, 20), new Vector3(1, -2, 0));
        Click(SeaAt(new Vector3(34, 2, 20), wreck), ray: slanted);
        // Each of the four clicks waits for its own sequence number, so the destination read next
        // belongs to that click and not to the one before.
        Assert.True(rig.RunUntil(() => SyncOf(ship).lastServerSequence == 1));
        ShipWire.AssertNear(new Vector3(35, 0, 20), AgentOf(ship).Destination);

        // The hit is at (44, 1, 24), but the object under it is a click destination, so its own
        // position (45, 0, 25) is used.
        var flag = Make<TestClickDestination>("Capture flag", new Vector3(45, 0, 25)).SceneObject.AddComponent<BoxCollider>();
        Click(SeaAt(new Vector3(44, 1, 24), flag));
        Assert.True(rig.RunUntil(() => SyncOf(ship).lastServerSequence == 2));
        ShipWire.AssertNear(new Vector3(45, 0, 25), AgentOf(ship).Destination);

        Click(null, collectible: new Vector3(50, 0, 50));
        Assert.True(rig.RunUntil(() => SyncOf(ship).lastServerSequence == 3));
        ShipWire.AssertNear(new Vector3(50, 0, 50), AgentOf(ship).Destination);

        // Exists in the owner's world alone. With the stack key held, the captain's position
        // becomes the destination even though there is no hit.
        var captain = rig.On(owner, () => Ship.Value.Instantiate(new Vector3(25, 0, 45), Quaternion.Identity).GetComponent<Player>()!);
        Click(null, picked: captain, stackKeyHeld: true);
        Assert.True(rig.RunUntil(() => SyncOf(ship).lastServerSequence == 4));
        ShipWire.AssertNear(new Vector3(25, 0, 45), AgentOf(ship).Destination);
    }

    [Fact]
    public void A_press_through_the_registered_pointer_sails_to_the_sea_under_it()
    {
        rig.On(owner, () =>
        {
            var camera = new SceneObject("Camera") { Tag = RenderPipeline.MainCameraTag };
            camera.Transform.SetPositionAndRotation(new Vector3(40, 50, 20), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
            var lens = camera.AddComponent<Camera>();
            // An orthographic view keeps its rays parallel, so a press in the corner still falls
            // straight down and misses the centre by about a millimetre.
            lens.Orthographic = true;
            lens.OrthographicSize = 0.001f;
            var sea = new SceneObject("Sea");
            // A box one unit high centred at -0.5 has its top face at y = 0, the level the other
            // tests use for the sea.
            sea.Transform.Position = new Vector3(50, -0.5f, 50);
            sea.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
            MoveClickSources.Pointer = new OnePress();
        });
        Assert.True(rig.RunUntil(() => AgentOf(ship).HasPath));
        // The press lands in the corner of a view a few millimetres wide.
        ShipWire.AssertNear(new Vector3(40, 0, 20), AgentOf(ship).Destination, 0.01f);

        // The server world has no client, so a direct `MoveClick` there must end in a warning and
        // not in a move.
        rig.On(rig.Server, () => MoverOf(ship).MoveClick());
        Assert.Contains("[PlayerNavMeshMovement] MoveClick called without an active client; ignored.", rig.Warnings(rig.Server));
    }

    sealed class OnePress : IWorldPointer
    {
        bool pressed;

        /// <summary>
        /// Reports a press on the first call and none afterwards, otherwise each later poll would
        /// start another click.
        /// </summary>
        public bool TryGetPress(out Vector2 screenPosition)
        {
            screenPosition = Vector2.Zero;
            if (pressed) return false;
            pressed = true;
            return true;
        }

        public Entity? Pick(Camera camera, Vector2 screenPosition, Entity self) => null;
        public bool IsStackKeyHeld() => false;
    }

    sealed class RecordingMarker : IClickIndicator
    {
        public readonly List<Vector3> placed = new();
        public void SetViaPosition(Vector3 position) => placed.Add(position);
    }

    sealed class RecordingStack : INotificationStack
    {
        public readonly List<(string, float)> shown = new();
        public void ShowInfo(string message, float duration) => shown.Add((message, duration));
    }
}
