using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Quests;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// A capture buoy on a client of a real server: the pointer over it shows its cursor, over the
/// interface the cursor resets, off it the cursor resets, and a press on it sails the ship there.
/// </summary>
public sealed class CaptureCursorTests : IDisposable
{
    static readonly Vector3 ShipAt = new(0, 0, -100);
    static readonly Vector3 BuoyAt = new(12, 0, -100);

    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_hover_cursor_shows_over_the_buoy_resets_over_the_interface_and_off_it_and_a_press_sails_there()
    {
        var client = rig.Clients[0];
        var ship = rig.Captain(client, at: ShipAt);
        var buoy = rig.On(rig.Server, () =>
        {
            var obj = ScriptableCaptureObject.Templates.Single(t => t.Name == "Capture Buoy").Instantiate(BuoyAt, Quaternion.Identity);
            NetworkServer.For(rig.Server).Spawn(obj);
            return obj.GetComponent<NetworkIdentity>()!.netId;
        });
        Assert.True(rig.RunUntil(() => NetworkClient.For(client).FindSpawned(buoy) != null));
        var copy = NetworkClient.For(client).FindSpawned(buoy)!.GetComponent<CaptureObjectInteractable>()!;
        var input = new SimulatedInput { MousePosition = Vector2.Zero };
        var camera = rig.On(client, () =>
        {
            InputState.Of(client).Source = input;
            var obj = new SceneObject("Camera") { Tag = RenderPipeline.MainCameraTag };
            obj.Transform.SetPositionAndRotation(BuoyAt + new Vector3(0, 50, 0), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
            var lens = obj.AddComponent<Camera>();
            lens.Orthographic = true;
            lens.OrthographicSize = 0.001f;
            return obj;
        });
        var cursor = CursorState.Of(client);

        // Queries hit triggers: a wandering ship's aggro ball above the buoy would take the pointer, so a failure names the first hit.
        Assert.True(rig.RunUntil(() => copy.isHovering), "the buoy under the pointer is not hovered; the first collider under it: " + rig.On(client, () =>
            Zav.Engine.Physics.Physics.Raycast(Camera.Main!.ScreenPointToRay(input.MousePosition), out var hit) ? $"{hit.Collider?.SceneObject.Name} (trigger {hit.Collider?.IsTrigger})" : "none"));
        Assert.Equal((copy.hoverCursor, new Vector2(4, 31)), (cursor.Image, cursor.Hotspot));
        Assert.NotNull(cursor.Image);

        InputState.Of(client).UiHitTest = (_, _) => true;
        rig.RunSeconds(0.1);
        Assert.Equal((null, false), (cursor.Image, copy.cursorSet));
        InputState.Of(client).UiHitTest = null;
        rig.RunSeconds(0.1);
        Assert.Same(copy.hoverCursor, cursor.Image);

        rig.On(client, () => camera.Transform.Position = BuoyAt + new Vector3(20, 50, 0));
        rig.RunSeconds(0.1);
        Assert.Equal((null, false), (cursor.Image, copy.isHovering));

        rig.On(client, () =>
        {
            camera.Transform.Position = BuoyAt + new Vector3(0, 50, 0);
            MoveClickSources.Pointer = new OnePress();
        });
        var agent = rig.On(rig.Server, () => ship.GetComponent<NavMeshAgent>()!);
        Assert.True(rig.RunUntil(() => rig.On(rig.Server, () => agent.HasPath && Vector3.Distance(agent.Destination, BuoyAt) < 0.5f)),
            $"the ship does not sail to the buoy: {rig.On(rig.Server, () => agent.Destination)}");
    }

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

        public Entity? Pick(Camera camera, Vector2 screenPosition, Entity self) => null;

        public bool IsStackKeyHeld() => false;
    }
}
