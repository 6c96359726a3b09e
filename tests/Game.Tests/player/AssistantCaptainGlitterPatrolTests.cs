/*
 * Spawns glitter on the server, starts the autopilot in one mode on the client and follows it by
 * its status, the net id of the glitter it holds and its patrol sector. AutopilotRig supplies both
 * sides and also keeps a history of statuses, which the tests consult where a status may be too
 * brief to be caught by stepping. Anything a run should find or miss is arranged before
 * pilot.Start, because the bot begins to choose as soon as it runs.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The autopilot collecting the start waters' glitter and patrolling the start map, against a
/// real server on loopback: a collected glitter counts for the daily quest, one that stays after
/// 8 s inside is skipped; with nothing to do the sectors run in serpentine order from the nearest.
/// </summary>
public sealed class AssistantCaptainGlitterPatrolTests : IDisposable
{
    const string GlitterDaily = "NAV26-L01-GlitterDaily";

    readonly AutopilotRig pilot = new();

    public void Dispose() => pilot.Dispose();

    BotManager Bot => pilot.Bot;

    /// <summary>Server: a glitter of the shipped kind at the point, seen by the client.</summary>
    RewardChest SpawnGlitter(Vector3 at, float requiredTime)
    {
        // The shipped template is used as it is except for requiredTime, which is set before the
        // spawn. Single makes the test fail if the content holds no such glitter or more than one.
        var chest = pilot.Rig.On(() =>
        {
            var kind = GameContent.Current.OfType<ScriptableRewardChest>().Single(c => c.name == "Start Glitter");
            var obj = kind.Template.Instantiate(at, Quaternion.Identity);
            obj.Name = kind.name;
            obj.GetComponent<RewardChest>()!.requiredTime = requiredTime;
            NetworkServer.For(pilot.Rig.Server.World).Spawn(obj);
            return obj.GetComponent<RewardChest>()!;
        });
        // The bot chooses among the client's copies, so the helper returns only once the copy
        // exists.
        Assert.True(pilot.Rig.StepUntil(() => pilot.Client.Client.FindSpawned(chest.netId) != null), "the client never saw the glitter");
        return chest;
    }

    /// <summary>
    /// 0 stands for no glitter chosen, which is why the waits for another glitter rule out 0 before
    /// they compare ids.
    /// </summary>
    uint GlitterNetId => pilot.Client.On(() => Bot.CurrentGlitter?.netId ?? 0);

    [Fact]
    public void The_ship_sails_into_a_glitter_holds_inside_until_it_is_collected_and_the_daily_counts_it()
    {
        var ship = pilot.ServerShip;
        // The quest is added before the glitter is collected, so its progress starts from nothing
        // and must be exactly 1 afterwards.
        pilot.Rig.On(() => ship.quests!.quests.Add(new Quest(QuestDefinition(GlitterDaily), QuestAccessRules.UnixNow())));
        // The 3 s needed are well within the 8 s after which the bot gives a glitter up.
        var glitter = SpawnGlitter(pilot.ShipPosition + new Vector3(20, 0, 0), 3);
        pilot.Start(ActivityMode.GlitterCollect);
        Assert.True(pilot.Rig.StepUntil(() => GlitterNetId == glitter.netId), "the glitter was not chosen: " + Bot.status);
        Assert.True(pilot.Rig.StepUntil(() => Bot.status == BotManager.StatusCollectingGlitter, 30), "never inside the glitter: " + Bot.status);
        // A collected glitter is hidden on the server and not destroyed, so the flag can still be
        // read here.
        Assert.True(pilot.Rig.StepUntil(() => pilot.Rig.On(() => glitter.isHidden), 20), "the glitter was not collected");
        Assert.Contains(BotManager.StatusSailingToGlitter, pilot.Statuses);
        var progress = pilot.Rig.On(() => ship.quests!.quests.Single(q => q.name == GlitterDaily).progress);
        Assert.Equal(1, progress);
        Assert.True(pilot.Rig.StepUntil(() => GlitterNetId is not 0 and var id && id != glitter.netId, 10), "no other glitter was chosen: " + Bot.status);
    }

    [Fact]
    public void A_glitter_still_there_after_8_seconds_inside_is_skipped_for_another()
    {
        // 100 s is far beyond the bot's patience, so this glitter cannot be collected before it is
        // skipped.
        var glitter = SpawnGlitter(pilot.ShipPosition + new Vector3(20, 0, 0), 100);
        pilot.Start(ActivityMode.GlitterCollect);
        Assert.True(pilot.Rig.StepUntil(() => Bot.status == BotManager.StatusCollectingGlitter, 30), "never inside the glitter: " + Bot.status);
        var inside = pilot.ClientNow;
        Assert.True(pilot.Rig.StepUntil(() => Bot.status == BotManager.StatusSearchingOtherGlitter || pilot.Statuses.Contains(BotManager.StatusSearchingOtherGlitter), 30),
            "the glitter was never skipped: " + Bot.status);
        // Measured on the client's clock from the moment the ship was first seen collecting. The 2
        // s above GlitterTimeout leave room for the steps between the bot's decision and its
        // detection.
        Assert.InRange(pilot.ClientNow - inside, BotManager.GlitterTimeout, BotManager.GlitterTimeout + 2);
        Assert.True(pilot.Rig.StepUntil(() => GlitterNetId is not 0 and var id && id != glitter.netId, 10), "no other glitter was chosen: " + Bot.status);
        Assert.False(pilot.Rig.On(() => glitter.isHidden));
    }

    [Fact]
    public void With_no_glitter_left_the_patrol_starts_at_the_nearest_sector_and_moves_on_to_the_next()
    {
        pilot.Rig.On(() =>
        {
            // The matches are copied to a list first, since destroying them would change what is
            // being searched. Going through the server removes them on the client too.
            foreach (var look in pilot.Rig.Server.World.Scene.FindObjectsOfType<GlittersVisual>().ToList())
                NetworkServer.For(pilot.Rig.Server.World).Destroy(look.SceneObject);
        });
        // The tests' sea is the corner (0, 0) to (100, 100) of the start map, whose sectors are 100
        // wide: sector 7's point is the sea's corner (0, 100), and after it only sector 12's, at
        // (0, 0), lies within reach of the mesh.
        var map = pilot.Client.On(() => pilot.Own.mapManager!.currentMap!);
        var seven = pilot.Client.On(() => BotManager.SectorPoint(map, 7, 0));
        // The start lies 8 in from both edges, at (8, 92), so it is on the sea and still nearest
        // to sector 7.
        var from = seven + new Vector3(8, 0, -8);
        Assert.Equal(7, pilot.Client.On(() => BotManager.NearestSector(map, from)));
        pilot.Rig.On(() => pilot.ServerShip.movement!.Warp(from));
        Assert.True(pilot.Rig.StepUntil(() => pilot.Client.On(() => Vector3.Distance(pilot.Own.Transform.Position, from)) < 0.5f), "the ship never arrived");
        pilot.Start(ActivityMode.GlitterCollect);
        Assert.True(pilot.Rig.StepUntil(() => Bot.PatrolActive), "no patrol: " + Bot.status);
        Assert.Equal((7, BotManager.StatusPatrolGlitter), (Bot.PatrolSector, Bot.status));
        Assert.True(pilot.Client.On(() => Vector3.Distance(Bot.PatrolPoint with { Y = 0 }, seven)) <= 8);
        Assert.True(pilot.Rig.StepUntil(() => Bot.PatrolSector == 12, 20), "the first leg never ended: " + Bot.status + " at " + pilot.Client.On(() => pilot.Own.Transform.Position));
        // The ship began 8 * 1.414 = 11.3 from the sector's point and must now be within 10.5, so
        // the leg cannot have ended without her moving closer.
        Assert.True(pilot.Client.On(() => Vector3.Distance(pilot.Own.Transform.Position with { Y = 0 }, seven)) <= 2.5f + 8);
    }

    [Fact]
    public void Hunting_with_no_npc_selected_stops_with_the_notice()
    {
        pilot.Start(ActivityMode.NpcHunt);
        // The choice is emptied after the start, so the running hunt has to drop whatever target
        // it may have taken in between.
        pilot.Client.On(() => Bot.SelectNpcChoice(""));
        pilot.Rig.StepFor(0.5);
        Assert.Equal(BotManager.StatusNoNpcSelected, Bot.status);
        Assert.Null(pilot.Client.On(() => Bot.CurrentTarget));
    }

    /// <summary>
    /// Throws with the quest's name, so missing content shows up as such and not as a null
    /// reference later on.
    /// </summary>
    static ScriptableQuest QuestDefinition(string name) =>
        ScriptableQuest.TryGetByName(name, out var quest) ? quest : throw new InvalidOperationException("no quest " + name);
}
