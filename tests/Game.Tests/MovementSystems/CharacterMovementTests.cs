/*
 * Drives one captain's ship from both ends of a loopback session and compares the owner's copy
 * with the server's. Input and tampering happen on the client side; damage, warps and refusals are
 * decided on the server and read from its state and log lines. Because a change on one side
 * reaches the other only after some steps, tests poll with StepUntil and usually wait for the ship
 * to stand before they take a baseline.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>
/// The directly steered captain ("Corsair", the second starter class) against a real server on
/// loopback: the autopilot hunts by steering, keys take the helm back, a hard landing hurts on
/// the server, the movement states follow water, death and revival, and the server refuses
/// forged steps, state bytes and look directions.
/// </summary>
public sealed class CharacterMovementTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own session, and Dispose
    /// ends it.
    /// </summary>
    readonly AutopilotRig pilot = new(classIndex: 1);

    public void Dispose() => pilot.Dispose();

    SessionRig Rig => pilot.Rig;
    SessionClient Client => pilot.Client;
    /// <summary>
    /// Own and Server are two copies of the same ship's mover, one in each world. Each is looked up
    /// again on every use and read through its own side's On.
    /// </summary>
    PlayerCharacterControllerMovement Own => Client.On(() => pilot.Own.GetComponent<PlayerCharacterControllerMovement>()!);
    PlayerCharacterControllerMovement Server => Rig.On(() => pilot.ServerShip.GetComponent<PlayerCharacterControllerMovement>()!);
    MoveState OwnState => Client.On(() => Own.state);

    [Fact]
    public void The_autopilot_hunts_by_steering_turning_at_most_110_degrees_a_second_and_a_movement_key_stops_it()
    {
        // With no navigation agent on the ship, reaching the target must come from steering input.
        Assert.Null(Client.On(() => pilot.Own.GetComponent<NavMeshAgent>()));
        // The sloop starts 35 away, and the distance check at the end uses that figure to show
        // that the ship closed in.
        var sloop = pilot.SpawnNpc("Pirate Sloop", pilot.ShipPosition + new Vector3(35, 0, 0));
        pilot.Start(ActivityMode.NpcHunt);
        var yaw = Client.On(() => pilot.Own.Transform.Yaw);
        var fastest = 0f;
        var throttled = false;
        Assert.True(Rig.StepUntil(() =>
        {
            // Yaw and frame time are taken in the same client call, so that their quotient belongs
            // to one frame.
            var (now, dt) = Client.On(() => (pilot.Own.Transform.Yaw, (float)Client.World.Clock.UnscaledDeltaTime));
            // Skips frames without elapsed time, which would divide by zero. DeltaAngle takes the
            // short way round, so a step from 359 to 1 counts as 2 degrees, not 358.
            if (dt > 0) fastest = MathF.Max(fastest, MathF.Abs(MathUtil.DeltaAngle(yaw, now)) / dt);
            yaw = now;
            // Remembers whether full forward input without sideways steering was seen at least
            // once.
            throttled |= Client.On(() => Own.BotInput) == new Vector2(0, 1);
            return pilot.Bot.status == BotManager.StatusAttacking;
        }, 60), "the steered ship never came in range: " + pilot.Situation(sloop));
        Assert.True(throttled);
        // The lower bound shows that the ship turned at all, and the half degree above allows for
        // rounding.
        Assert.InRange(fastest, 1, BotManager.TurnDegreesPerSecond + 0.5f);
        Assert.Equal(sloop.netId, pilot.TargetNetId);
        Assert.True(Client.On(() => Vector3.Distance(pilot.Own.Transform.Position, sloop.Transform.Position)) < 35);
        // The server must not have logged a movement refusal during an honest hunt.
        Assert.DoesNotContain(Rig.Lines, l => l.StartsWith("[CharacterMovement]"));

        // The key is held until the bot has stopped, so that a client frame is sure to see it.
        pilot.Input.Press(KeyCode.W);
        Assert.True(Rig.StepUntil(() => !pilot.Bot.IsRunning), "the key did not take the helm");
        pilot.Input.Release(KeyCode.W);
        Assert.Equal(BotManager.StatusManual, pilot.Bot.status);
    }

    [Fact]
    public void A_hard_landing_hurts_on_the_server_and_the_observers_hear_of_it()
    {
        var heard = new List<int>();
        // Must be attached before the fall, or the report could arrive unheard.
        Client.On(() => pilot.Own.GetComponent<Combat>()!.onClientReceivedDamage.AddListener((amount, _) => heard.Add(amount)));
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "the ship never stood: " + OwnState);
        // Health is read only once the ship stands, so the difference below comes from this fall.
        var before = Rig.On(() => pilot.ServerShip.health!.current);
        // Lifting the ship is the server's right; a client's own Warp is refused, as another test
        // shows.
        Rig.On(() => Server.Warp(pilot.ServerShip.Transform.Position + new Vector3(0, 15, 0)));
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.AIRBORNE), "no fall: " + OwnState);
        Assert.True(Rig.StepUntil(() => heard.Count > 0, 10), "no damage report reached the owner");
        var taken = before - Rig.On(() => pilot.ServerShip.health!.current);
        Assert.Equal(taken, heard[0]);
        // A fall of 15 at twice the gravity lands at about 24 a second; the server sees it through
        // the poses as they arrive, so its figure varies with their timing.
        Assert.InRange(taken, 26, 100);
    }

    [Fact]
    public void A_hop_lands_without_damage()
    {
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "the ship never stood: " + OwnState);
        var before = Rig.On(() => pilot.ServerShip.health!.current);
        pilot.Input.Press(KeyCode.Space);
        // Waiting for the airborne state first matters, as the ship is still idle just after the
        // key press and the landing check would pass without a jump.
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.AIRBORNE), "no jump");
        pilot.Input.Release(KeyCode.Space);
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "no landing");
        // Gives a damage report time to arrive before health is compared.
        Rig.StepFor(0.5);
        Assert.Equal(before, Rig.On(() => pilot.ServerShip.health!.current));
    }

    [Fact]
    public void Diagonal_keys_give_length_one_and_a_warp_on_the_client_only_warns()
    {
        pilot.Input.Press(KeyCode.W);
        pilot.Input.Press(KeyCode.D);
        Rig.StepFor(SessionRig.Frame * 2);
        // Two keys would give (1, 1) with length 1.41, making diagonal travel faster, so the input
        // is scaled to 1.
        Assert.Equal(1, Client.On(() => Own.InputDirection().Length()), 4);
        pilot.Input.ReleaseAll();
        var at = Client.On(() => pilot.Own.Transform.Position);
        Client.On(() => Own.Warp(at + new Vector3(30, 0, 0)));
        // No step runs between the two reads, so the positions must be exactly equal.
        Assert.Equal(at, Client.On(() => pilot.Own.Transform.Position));
        Assert.Contains(pilot.Lines, l => l.StartsWith("[CharacterMovement] Warp is the server's"));
        Assert.Equal(Client.On(() => Own.runSpeed), Client.On(() => Own.MountSpeed));
    }

    /// <summary>Client: a water trigger around the ship with its top at that height, over solid ground at 0.</summary>
    void Water(float top) => Client.On(() =>
    {
        var ground = new SceneObject("Test Ground");
        // The box is 2 high and its centre lies 1 below the ship, so its top is level with the
        // ship's position.
        ground.Transform.Position = pilot.Own.Transform.Position + new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 2, 60);
        var water = new SceneObject("Test Water") { Tag = "Water" };
        // Centre top / 2 - 1 and height top + 2 make the box reach from -2 up to top. For a top of
        // 3, the centre is 0.5 and the height 5.
        water.Transform.Position = pilot.Own.Transform.Position with { Y = top / 2 - 1 };
        var box = water.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, top + 2, 40);
        // A trigger lets the ship sink in instead of standing on the surface.
        box.IsTrigger = true;
    });

    [Fact]
    public void Shallow_water_keeps_the_ship_standing()
    {
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "the ship never stood: " + OwnState);
        Water(1.2f);
        Rig.StepFor(1);
        // Without this check, the test would also pass if the water had not been noticed at all.
        Assert.True(Client.On(() => Own.inWater));
        Assert.Equal(MoveState.IDLE, OwnState);
    }

    [Fact]
    public void Deep_water_swims_with_the_small_capsule_dying_there_stays_small_and_a_revival_grows_it_back()
    {
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "the ship never stood: " + OwnState);
        Water(3);
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.SWIMMING), "no swimming: " + OwnState);
        var height = Client.On(() => Own.controller!.Height);
        // Swimming shrinks the collision capsule by a fixed factor of its default height.
        Assert.Equal(Client.On(() => Own.DefaultHeight) * PlayerCharacterControllerMovement.SmallCapsuleFactor, height, 4);
        // The server works out its own capsule, so it has to follow the client's, though some
        // steps later.
        Assert.True(Rig.StepUntil(() => Rig.On(() => Server.controller!.Height) == height), "the server kept the tall capsule");

        Rig.On(() => pilot.ServerShip.health!.current = 0);
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.DEAD), "no death: " + OwnState);
        // Death does not resize the capsule: a ship that dies swimming keeps the small one.
        Assert.Equal(height, Client.On(() => Own.controller!.Height));
        // The water has to go before the revival, or the ship would swim again instead of
        // standing, and the capsule would stay small.
        Client.On(() => EngineObject.Destroy(Client.World.Scene.FindObjectsOfType<BoxCollider>().Single(b => b.SceneObject.Name == "Test Water").SceneObject));
        Rig.On(() => pilot.ServerShip.health!.current = pilot.ServerShip.health.max);
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "no revival: " + OwnState);
        Assert.Equal(Client.On(() => Own.DefaultHeight), Client.On(() => Own.controller!.Height));
    }

    [Fact]
    public void A_forged_step_at_twice_the_run_speed_is_sent_back()
    {
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "the ship never stood: " + OwnState);
        var start = pilot.ShipPosition;
        var speed = Client.On(() => Own.runSpeed) * 2;
        // A modified client moves its ship twice as fast as it may, every frame, for two seconds.
        for (var i = 0; i < 60; i++)
        {
            // Writes the position directly, past the mover's own speed limit, so only the server's
            // check can hold the ship back.
            Client.On(() => pilot.Own.Transform.Position += new Vector3(speed * (float)SessionRig.Frame, 0, 0));
            Rig.StepFor(SessionRig.Frame);
        }
        Assert.Contains(Rig.Lines, l => l.StartsWith("[CharacterMovement] Anna: a step of ") && l.EndsWith("sent back"));
        var travelled = Rig.On(() => pilot.ServerShip.Transform.Position.X) - start.X;
        // The most the server may grant in 2 seconds: run speed × 2 × its tolerance factor. The
        // forged steps ask for run speed × 4.
        var honest = Rig.On(() => Server.runSpeed) * 2 * PlayerCharacterControllerMovement.SpeedCheckFactor;
        Assert.True(travelled <= honest, $"the server let the ship cover {travelled} in 2 s, more than {honest}");
    }

    [Fact]
    public void A_pose_above_the_sea_is_refused_before_an_observer_sees_it_and_never_stored()
    {
        var observer = Rig.NewCaptain("Bora", family: 2);
        Rig.EnterWorld(observer);
        var netId = pilot.ServerShip.netId;
        // The copy must exist before the loop, which reads its position on each pass.
        Assert.True(Rig.StepUntil(() => observer.Copy(netId) != null), "the other captain never saw the ship");
        Assert.True(Rig.StepUntil(() => OwnState == MoveState.IDLE), "the ship never stood: " + OwnState);
        // The server's own height limit is the measure for the observer, the server, the store and
        // the owner alike.
        var limit = Rig.On(() => Server.MaxRise);
        var highestSeen = float.MinValue;
        // A modified client puts its ship 10,000 above the sea, every frame for a second.
        for (var i = 0; i < 30; i++)
        {
            Client.On(() => pilot.Own.Transform.Position = pilot.Own.Transform.Position with { Y = 10_000 });
            Rig.StepFor(SessionRig.Frame);
            // Sampled each frame, because a bad pose shown for a moment and then corrected would
            // be missed at the end.
            highestSeen = MathF.Max(highestSeen, observer.Copy(netId)!.Transform.Position.Y);
        }
        Assert.Contains(Rig.Lines, l => l.StartsWith("[CharacterMovement] Anna: a pose at height 10000.0 is off the sea") && l.EndsWith("sent back"));
        Assert.True(highestSeen <= limit, $"an observer saw the ship at {highestSeen}");
        Assert.True(Rig.On(() => pilot.ServerShip.Transform.Position.Y) <= limit);
        // Saves at once, so the row read below reflects the server's position after the forged
        // poses.
        Rig.On(() => Rig.Store.CharacterSave(pilot.ServerShip, online: true, useTransaction: true));
        Assert.True(Rig.Row("Anna").y <= limit, $"the store holds the ship at {Rig.Row("Anna").y}");
        // Polled, since the correction has to travel back to the owner.
        Assert.True(Rig.StepUntil(() => Client.On(() => pilot.Own.Transform.Position.Y) <= limit), "the owner was never sent back");
    }

    [Fact]
    public void A_state_byte_outside_the_table_and_a_look_direction_that_is_not_a_direction_are_refused()
    {
        // Builds by hand the update a client would send: the mask with only the state bit, then
        // the state byte. The order must match what OnDeserialize reads.
        var writer = new NetworkWriter();
        writer.WriteVarUInt(PlayerCharacterControllerMovement.StateBit);
        writer.WriteByte(9);
        Rig.On(() => Server.OnDeserialize(new NetworkReader(writer.ToArray()), false));
        // Valid states run from 0 to 7, so the refused 9 must not have been stored.
        Assert.True((byte)Rig.On(() => Server.state) <= 7);
        Assert.Contains(Rig.Lines, l => l.StartsWith("[CharacterMovement] Anna: movement state 9 refused"));

        var look = Rig.On(() => Server.syncedLookDirectionFar);
        // Neither a vector with NaN nor the zero vector can be scaled to length one, so neither is
        // a direction.
        Client.On(() => Own.RequestLookDirection(new Vector3(float.NaN, 0, 1)));
        Client.On(() => Own.RequestLookDirection(Vector3.Zero));
        // One logged refusal is enough here; the stored direction must then be unchanged.
        Assert.True(Rig.StepUntil(() => Rig.Lines.Count(l => l.StartsWith("[CharacterMovement] Anna: look direction")) >= 1));
        Assert.Equal(look, Rig.On(() => Server.syncedLookDirectionFar));
        // A proper direction still gets through afterwards, which shows that requests do arrive
        // and the earlier ones were refused, not lost.
        Client.On(() => Own.RequestLookDirection(Vector3.UnitX));
        Assert.True(Rig.StepUntil(() => Rig.On(() => Server.syncedLookDirectionFar) == Vector3.UnitX));
    }
}
