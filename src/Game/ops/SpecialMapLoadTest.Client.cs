/*
 * Drives the client role from UpdateClient, which sends pings, checks the overall time limit and
 * calls Sail once a local player with special maps exists. Sail reads its stage from shared
 * fields: startAt stays 0 until the server's start message sets it, then clientRequested and
 * clientEntered each latch once. Intervals and latencies use Now, while startAt is network time
 * and is compared with NetworkNow.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.Ops;

// The client's run: ready until the barrier, one entry request at the barrier, the report of its
// own entry, a circle sailed round the entry point, and a ping every second.
public sealed partial class SpecialMapLoadTest
{
    const double ReadyEverySeconds = 2;
    const double MoveEverySeconds = 2;
    const double PingEverySeconds = 1;
    const double NotReadyLogEverySeconds = 10;
    const float CircleRadius = 15;
    const float NavigableReach = 2;

    readonly List<double> rtt = new();
    double startAt, clientRequestAt, nextPingAt, nextMoveAt, nextReadyAt, nextNotReadyLogAt, clientEntryMs;
    bool clientRequested, clientEntered;
    Vector3 clientCenter;

    void UpdateClient()
    {
        var now = Now;
        if (Player.localPlayer is { } player && player.specialMaps is { } maps) Sail(player, maps, now);
        var client = manager!.Client;
        if (client.isConnected && now >= nextPingAt)
        {
            nextPingAt = now + PingEverySeconds;
            client.Send(new SpecialMapLoadPing { sentAt = now });
        }
        // In seconds: with a duration of 600 and a ready timeout of 120, the client gives up 780
        // seconds after launch.
        if (now - launchedAt > options.duration + options.readyTimeout + 60) Finish(false, "client_timeout");
    }

    void Sail(Player player, PlayerSpecialMaps maps, double now)
    {
        // Repeated because the server ignores a ready message while its own view of the player
        // cannot enter; repeats are harmless, as it counts a connection once.
        if (startAt == 0 && maps.CanEnter && now >= nextReadyAt)
        {
            nextReadyAt = now + ReadyEverySeconds;
            manager!.Client.Send(new SpecialMapLoadReady());
        }
        else if (startAt == 0 && !maps.CanEnter && now >= nextNotReadyLogAt)
        {
            // The server's wait for readiness is short: a fixture that cannot be ready says why.
            nextNotReadyLogAt = now + NotReadyLogEverySeconds;
            Log.Info(Tag + "not ready to enter: " + maps.WhyNoEntry);
        }
        if (startAt > 0 && !clientRequested && NetworkNow >= startAt)
        {
            clientRequested = true;
            clientRequestAt = now;
            maps.RequestEnter();
            events?.Write("entry_requested", player.Name);
        }
        if (!maps.inRun) return;
        if (!clientEntered) ReportEntered(player, now);
        if (now >= nextMoveAt) SailTheCircle(player, now);
    }

    void ReportEntered(Player player, double now)
    {
        clientEntered = true;
        clientCenter = player.Transform.Position;
        // Measured to the first update that sees the run begun, so it includes up to a frame of
        // waiting.
        clientEntryMs = (now - clientRequestAt) * 1000;
        manager!.Client.Send(new SpecialMapLoadEntered { milliseconds = clientEntryMs });
        events?.Write("entered", clientEntryMs.ToString("F1", CultureInfo.InvariantCulture) + " ms");
    }

    void SailTheCircle(Player player, double now)
    {
        nextMoveAt = now + MoveEverySeconds;
        // The angle grows 0.2 radians a second, so each two-second move aims 0.4 radians, about 6
        // units, further round; the index sets neighbouring clients one radian apart.
        var angle = now * 0.2 + options.index;
        var point = clientCenter + new Vector3(CircleRadius * (float)Math.Cos(angle), 0, CircleRadius * (float)Math.Sin(angle));
        // A point with no navigable spot within reach is skipped, and the next try comes two
        // seconds later.
        if (NavMesh.SamplePosition(point, out var hit, NavigableReach, NavMesh.AllAreas)) player.movement?.Navigate(hit.Position, 0);
    }
}
