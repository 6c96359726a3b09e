/*
 * Puts a capture buoy on a server and drives the hover and press on a client's copy of it.
 * BuoyUnderThePointer builds the shared scene: a ship, the spawned buoy, a simulated mouse and a
 * camera straight above. The tests then change what lies under the pointer by moving the camera,
 * claiming the interface or adding a monster, and read the client's cursor. Both end in
 * PressSailsToTheBuoy, where the press is made on the client and the result is read from the
 * ship's agent on the server.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Quests;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// A capture buoy on a client of a real server: the pointer over it shows its cursor, over the
/// interface the cursor resets, off it the cursor resets, and a press on it sails the ship there,
/// also inside a monster's aggro ball.
/// </summary>
public sealed class CaptureCursorTests : IDisposable
{
    /// <summary>
    /// The ship starts 12 units from the buoy, far beyond the 0.5 allowed for its destination, so
    /// its starting place cannot pass for a course to the buoy.
    /// </summary>
    static readonly Vector3 ShipAt = new(0, 0, -100);
    static readonly Vector3 BuoyAt = new(12, 0, -100);

    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_hover_cursor_shows_over_the_buoy_resets_over_the_interface_and_off_it_and_a_press_sails_there()
    {
        var (client, ship, copy, input, camera) = BuoyUnderThePointer();
        var cursor = CursorState.Of(client);

        Assert.True(rig.RunUntil(() => copy.isHovering), "the buoy under the pointer is not hovered; the first collider under it: " + FirstUnder(client, input));
        Assert.Equal((copy.hoverCursor, new Vector2(4, 31)), (cursor.Image, cursor.Hotspot));
        Assert.NotNull(cursor.Image);

        // The hit test claims every screen position for the interface. The mouse stays where it
        // is, so the reset, and the cursor's return once the test is cleared, come from this
        // alone.
        InputState.Of(client).UiHitTest = (_, _) => true;
        rig.RunSeconds(0.1);
        Assert.Equal((null, false), (cursor.Image, copy.cursorSet));
        InputState.Of(client).UiHitTest = null;
        rig.RunSeconds(0.1);
        Assert.Same(copy.hoverCursor, cursor.Image);

        // The mouse stays at zero; moving the camera 20 units aside takes the pointer off the
        // buoy. It has to come back before the press, which is aimed through the same camera.
        rig.On(client, () => camera.Transform.Position = BuoyAt + new Vector3(20, 50, 0));
        rig.RunSeconds(0.1);
        Assert.Equal((null, false), (cursor.Image, copy.isHovering));

        rig.On(client, () => camera.Transform.Position = BuoyAt + new Vector3(0, 50, 0));
        PressSailsToTheBuoy(client, ship);
    }

    /// <summary>
    /// A monster's aggro ball is on the monster's layer (the captains' hulls look for it there) and
    /// queries hit triggers, yet it is drawn nowhere: the pointer goes through it to the buoy inside.
    /// </summary>
    [Fact]
    public void A_monsters_aggro_ball_around_the_buoy_takes_neither_its_hover_nor_its_press()
    {
        var (client, ship, copy, input, _) = BuoyUnderThePointer();
        var sloop = rig.Spawn("Pirate Sloop", BuoyAt + new Vector3(0, 0, 6));
        // The sloop must neither wander nor attack, so that its ball stays over the buoy, 6 units
        // away, while hover and press are checked.
        rig.On(rig.Server, () => (sloop.moveProbability, sloop.aggressive) = (0, false));
        // Proves the setup: a plain query has to meet the ball before the buoy, or the hover below
        // would pass without anything in its way.
        Assert.True(rig.RunUntil(() => FirstUnder(client, input).StartsWith(ScriptableMonster.AggroAreaName)),
            "the sloop's aggro ball never lay over the buoy: " + FirstUnder(client, input));
        // Only the server acts on the ball's contacts; the client's copy answers queries alone.
        Assert.True(rig.On(rig.Server, () => AggroSphere(sloop).MakesContacts));
        Assert.False(rig.On(client, () => AggroSphere(SeaRig.ClientCopy<Monster>(sloop, client)!).MakesContacts));

        Assert.True(rig.RunUntil(() => copy.isHovering), "the buoy inside the aggro ball is not hovered");
        Assert.Same(copy.hoverCursor, CursorState.Of(client).Image);
        PressSailsToTheBuoy(client, ship);
    }

    (World client, Player ship, CaptureObjectInteractable copy, SimulatedInput input, SceneObject camera) BuoyUnderThePointer()
    {
        var client = rig.Clients[0];
        var ship = rig.Captain(client, at: ShipAt);
        // Returns the network id, because the server's object and the client's copy are different
        // objects and the id is what finds one from the other.
        var buoy = rig.On(rig.Server, () =>
        {
            var obj = ScriptableCaptureObject.Templates.Single(t => t.Name == "Capture Buoy").Instantiate(BuoyAt, Quaternion.Identity);
            NetworkServer.For(rig.Server).Spawn(obj);
            return obj.GetComponent<NetworkIdentity>()!.netId;
        });
        // The copy exists only after the spawn has reached the client, so it is looked up after
        // this wait.
        Assert.True(rig.RunUntil(() => NetworkClient.For(client).FindSpawned(buoy) != null));
        var copy = NetworkClient.For(client).FindSpawned(buoy)!.GetComponent<CaptureObjectInteractable>()!;
        var input = new SimulatedInput { MousePosition = Vector2.Zero };
        var camera = rig.On(client, () =>
        {
            InputState.Of(client).Source = input;
            var obj = new SceneObject("Camera") { Tag = RenderPipeline.MainCameraTag };
            // The camera looks straight down from 50 units. Its up direction is Z, since Y would
            // be parallel to the view and give no usable rotation.
            obj.Transform.SetPositionAndRotation(BuoyAt + new Vector3(0, 50, 0), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
            var lens = obj.AddComponent<Camera>();
            // An orthographic view this small maps the whole screen to almost one point, so the
            // mouse at (0, 0) still points at what lies directly below the camera.
            lens.Orthographic = true;
            lens.OrthographicSize = 0.001f;
            return obj;
        });
        return (client, ship, copy, input, camera);
    }

    /// <summary>The first collider of any kind under the pointer, as a plain query meets it.</summary>
    string FirstUnder(World client, SimulatedInput input) => rig.On(client, () =>
        Zav.Engine.Physics.Physics.Raycast(Camera.Main!.ScreenPointToRay(input.MousePosition), out var hit) ? $"{hit.Collider?.SceneObject.Name} (trigger {hit.Collider?.IsTrigger})" : "none");

    /// <summary>
    /// The ball sits on a child of the monster; the same lookup serves the server's monster and the
    /// client's copy.
    /// </summary>
    static Zav.Engine.Physics.SphereCollider AggroSphere(Monster monster) =>
        monster.GetComponentInChildren<AggroArea>()!.GetComponent<Zav.Engine.Physics.SphereCollider>()!;

    void PressSailsToTheBuoy(World client, Player ship)
    {
        rig.On(client, () => MoveClickSources.Pointer = new OnePress());
        var agent = rig.On(rig.Server, () => ship.GetComponent<NavMeshAgent>()!);
        // Waits for a path that ends within 0.5 of the buoy, not for the arrival, so the test need
        // not sit through the voyage.
        Assert.True(rig.RunUntil(() => rig.On(rig.Server, () => agent.HasPath && Vector3.Distance(agent.Destination, BuoyAt) < 0.5f)),
            $"the ship does not sail to the buoy: {rig.On(rig.Server, () => agent.Destination)}");
    }

    /// <summary>
    /// A pointer that reports one press at screen position zero and none after it, so the order to
    /// sail is given once and not repeated on later frames.
    /// </summary>
    sealed class OnePress : IWorldPointer
    {
        bool pressed;

        public bool TryGetPress(out Vector2 screenPosition)
        {
            screenPosition = Vector2.Zero;
            if (pressed) return false;
            pressed = true;
            return true;
        }

        /// <summary>
        /// No entity is ever picked, so the press cannot be taken as a click on a ship or monster.
        /// </summary>
        public Entity? Pick(Camera camera, Vector2 screenPosition, Entity self) => null;

        public bool IsStackKeyHeld() => false;
    }
}
