using System.Collections.Concurrent;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The autopilot hunting on the start map against the game's server: the nearest NPC of
/// the shipped templates is chosen, closed in on and sunk with no input; a fleeing one is given
/// up after 15 s without progress and left alone for 15 s; monster mode fires only harpoons.
/// </summary>
public sealed class AssistantCaptainHuntingTests : IDisposable
{
    readonly AutopilotRig pilot = new();

    public void Dispose() => pilot.Dispose();

    SessionRig Rig => pilot.Rig;
    BotManager Bot => pilot.Bot;

    [Fact]
    public void The_nearest_npc_ship_is_named_closed_in_on_attacked_and_sunk_with_no_input()
    {
        var start = pilot.ShipPosition;
        var sloop = pilot.SpawnNpc("Pirate Sloop", start + new Vector3(35, 0, 0));
        // Both on the tests' sea: an NPC off its navigation mesh could never be shot at.
        var farther = pilot.SpawnNpc("Pirate Sloop", start + new Vector3(0, 0, 45));
        pilot.Start(ActivityMode.NpcHunt);
        Assert.True(Rig.StepUntil(() => pilot.TargetNetId == sloop.netId), "the nearest sloop was not chosen: " + Bot.status);
        Assert.Contains(BotManager.StatusTargetPrefix + "Pirate Sloop", pilot.Statuses);
        Assert.True(Rig.StepUntil(() => Bot.status == BotManager.StatusClosing), "no closing: " + Bot.status);
        Assert.True(Rig.StepUntil(() => Bot.status == BotManager.StatusAttacking, 40), "no attack: " + Bot.status);
        var (gap, range) = pilot.AttackBegan!.Value;
        Assert.True(gap <= BotManager.ClosingStopDistance(range) + 0.01f, $"attacking at {gap} with a range of {range}");
        Assert.True(Rig.StepUntil(() => Rig.On(() => sloop.health!.current <= 0), 90), "the sloop was not sunk: " + Rig.On(() => sloop.health!.current));
        Assert.True(Rig.On(() => farther.health!.current > 0));
        Assert.True(Rig.StepUntil(() => pilot.TargetNetId is not 0 and var id && id != sloop.netId, 20), "no next target was taken: " + Bot.status);
    }

    [Fact]
    public void A_target_keeping_its_gap_for_15_seconds_is_given_up_and_left_alone_for_15_seconds()
    {
        var start = pilot.ShipPosition;
        var runner = pilot.SpawnNpc("Pirate Sloop", start + new Vector3(40, 0, 0));
        pilot.Start(ActivityMode.NpcHunt);
        Assert.True(Rig.StepUntil(() => pilot.TargetNetId == runner.netId), "the runner was not chosen: " + Bot.status);
        var chosenAt = pilot.ClientNow;
        // The runner keeps 40 away from the ship, east, as a ship as fast as the captain's would.
        Assert.True(Rig.StepUntil(() =>
        {
            Rig.On(() =>
            {
                var ship = pilot.ServerShip.Transform.Position;
                runner.movement!.Warp(ship + new Vector3(40, 0, 0) with { Y = runner.Transform.Position.Y });
            });
            return pilot.Lines.Any(l => l.StartsWith("[AssistantCaptain] NPC pursuit timed out: target=Pirate Sloop, distance="));
        }, 120), "the pursuit never timed out: " + Bot.status + " | " + string.Join(" | ", pilot.Lines.Where(l => l.StartsWith("[AssistantCaptain]")).TakeLast(6)));
        var gaveUpAt = pilot.ClientNow;
        // Never sooner than 15 s: the first part of the chase may still gain on the runner before its warps keep the gap.
        Assert.True(gaveUpAt - chosenAt >= BotManager.NoProgressTimeout, "gave up after " + (gaveUpAt - chosenAt));
        Assert.Contains(BotManager.StatusSearchingOther, pilot.Statuses);
        Assert.Contains(pilot.Lines, l => l.StartsWith("[AssistantCaptain] NPC pursuit: target=Pirate Sloop, distance="));
        Assert.False(Rig.StepUntil(() => pilot.TargetNetId == runner.netId || pilot.ClientNow >= gaveUpAt + 14.5, 60) && pilot.TargetNetId == runner.netId,
            "the skipped runner was taken again at once");
    }

    [Fact]
    public void Monster_mode_hunts_a_sea_monster_with_the_harpoon_range_and_fires_only_harpoons()
    {
        var start = pilot.ShipPosition;
        var shark = pilot.SpawnNpc("Shark", start + new Vector3(30, 0, 0));
        var startedAt = Rig.On(() => NetworkTime.time);
        pilot.Start(ActivityMode.MonsterHunt);
        Assert.True(Rig.StepUntil(() => pilot.TargetNetId == shark.netId), "the shark was not chosen: " + Bot.status);
        Assert.True(Rig.StepUntil(() => Rig.On(() => shark.health!.current <= 0), 90), "the shark was not sunk: " + Bot.status);
        // A skill fired on the server has its cooldown running from a time after the start.
        var used = Rig.On(() => pilot.ServerShip.skills!.skills.Where(s => s.cooldownEnd > startedAt).Select(s => s.name).ToList());
        Assert.NotEmpty(used);
        Assert.All(used, name => Assert.IsAssignableFrom<TargetProjectileSkill>(ScriptableSkill.Get(StableHash.Of(name))));
        var harpoon = pilot.Harpoon;
        Assert.Equal(harpoon - MathF.Min(0.5f, 0.05f * harpoon), pilot.LastRange, 3);
    }
}
