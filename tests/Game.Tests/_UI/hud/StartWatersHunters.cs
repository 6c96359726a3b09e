using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The start waters' sharks and sloops hunt newcomers, and a captain in combat may neither quit nor rest nor
/// loot: tests that need a calm captain send the hunters that target him away (the server's copies
/// when the test holds the server), or sink them with the guns as a player would (a separate server).
/// </summary>
static class StartWatersHunters
{
    /// <summary>Destroys every monster of the server world whose target is the captain; call inside that world.</summary>
    public static void SendAway(World serverWorld, Player captain)
    {
        foreach (var hunter in serverWorld.Scene.FindObjectsOfType<Monster>())
            if (hunter.target == captain) NetworkServer.For(serverWorld).Destroy(hunter.SceneObject);
    }

    /// <summary>A living monster of the client's world that has the local captain as its target, if any.</summary>
    public static Monster? HuntingTheCaptain(ClientScreenRig client) => client.OnWorld(() =>
        client.World.Scene.FindObjectsOfType<Monster>().FirstOrDefault(m => m.target == Player.localPlayer && m.health is { current: > 0 }));

    /// <summary>
    /// Waits until the local captain is IDLE; a hunter that keeps him in combat meanwhile is clicked
    /// and given the broadside order until it sinks or gives up, at most three times over.
    /// </summary>
    public static void BecomeIdle(ClientScreenRig client, SimulatedInput input, string after) =>
        BecomeIdle(client, after, hunter => ClickOn(client, input, hunter), () => PressBroadside(client, input));

    /// <summary>
    /// The same for a client without a window: the hunter is targeted through the command a click on it
    /// sends, and the broadside is still the skillbar's key.
    /// </summary>
    public static void BecomeIdle(ClientScreenRig client, string after)
    {
        var input = client.OnWorld(() => InputState.Current.Source as SimulatedInput ?? (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        BecomeIdle(client, after,
            hunter => client.OnWorld(() => { Player.localPlayer!.RequestTargetSelection(hunter.GetComponent<NetworkIdentity>()); return 0; }),
            () => PressBroadside(client, input));
    }

    static void PressBroadside(ClientScreenRig client, SimulatedInput input)
    {
        input.Press(KeyCode.Alpha1);
        client.Frame();
        input.Release(KeyCode.Alpha1);
    }

    /// <summary>
    /// The clean logout by the quit button, <paramref name="pressQuit"/>: once the combat delay ran out
    /// (a sunk captain rises first), the button is pressed and the five seconds' countdown awaited
    /// until <paramref name="loggedOut"/>. A hunter that fires during the countdown breaks it off, as
    /// it does a player's: the captain then waits out the combat again and presses again, at most three times.
    /// </summary>
    public static void QuitCleanly(ClientScreenRig client, Action pressQuit, Func<bool> loggedOut, Func<string> failure)
    {
        for (var press = 0; press < 3 && !loggedOut(); press++)
        {
            do Assert.True(client.StepInRealTimeUntil(() => !InCombat(client), 90), "the combat delay did not run out");
            while (RiseIfSunk(client));
            pressQuit();
            client.StepInRealTimeUntil(() => loggedOut() || InCombat(client), 30, 0.1);
        }
        Assert.True(loggedOut(), failure());
    }

    /// <summary>The captain is fighting or his combat delay runs: the quit button only warns.</summary>
    static bool InCombat(ClientScreenRig client) =>
        client.OnWorld(() => Player.localPlayer is { } captain && !captain.IsDestroyed && UIShortcuts.LogoutBlockedByCombat(captain));

    /// <summary>Whether the client's own captain is IDLE.</summary>
    public static bool IsIdle(ClientScreenRig client) => client.OnWorld(() => Player.localPlayer!.state) == Entity.StateIdle;

    static void BecomeIdle(ClientScreenRig client, string after, Action<Monster> aimAt, Action fire)
    {
        bool Idle() => IsIdle(client);
        for (var fight = 0; fight < 3 && !Idle(); fight++)
        {
            if (!client.StepInRealTimeUntil(() => Idle() || HuntingTheCaptain(client) != null, 30)) break;
            if (HuntingTheCaptain(client) is { } hunter) SinkOrShakeOff(client, hunter, aimAt, fire);
        }
        Assert.True(client.StepInRealTimeUntil(Idle, 30), client.OnWorld(() =>
            $"the ship stayed {Player.localPlayer!.state} {after}: target {Player.localPlayer.target?.Name ?? "none"}, health {Player.localPlayer.health?.current}; "
            + "targeting her: " + string.Join(", ", Entity.activeEntities.Where(e => e.target == Player.localPlayer).Select(e => $"{e.Name} ({e.state}, health {e.health?.current})"))));
    }

    static void SinkOrShakeOff(ClientScreenRig client, Monster hunter, Action<Monster> aimAt, Action fire)
    {
        bool Over() => client.OnWorld(() => hunter.health is not { current: > 0 } || hunter.target != Player.localPlayer
            || !hunter.SceneObject.ActiveInHierarchy || Player.localPlayer!.health is not { current: > 0 });
        // It moves: aimed at where it is now, again when that missed it.
        for (var aim = 0; aim < 3 && !Over() && client.OnWorld(() => Player.localPlayer!.target) != hunter; aim++)
        {
            aimAt(hunter);
            client.StepInRealTimeUntil(() => Over() || client.OnWorld(() => Player.localPlayer!.target) == hunter, 5);
        }
        if (Over() || client.OnWorld(() => Player.localPlayer!.target) != hunter) return;
        fire();
        client.StepInRealTimeUntil(Over, 60);
    }
}
