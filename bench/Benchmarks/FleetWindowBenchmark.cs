using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Benchmarks;

/// <summary>
/// Frame cost of the open fleet panel of a full fleet (50 members) on its applications page with 50
/// applicants: the panel's refresh (rows refilled, rules asked, every button rebound) with layout
/// and drawing, beside the toolkit laying out and drawing the same rows with the refresh switched
/// off, in one run. Drawing goes into a counting sink (no GPU).
/// </summary>
public static class FleetWindowBenchmark
{
    const int Frames = 900;
    const int Rows = 50;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var timer = new WindowFrameTimer("fleet-window-bench");
        var world = timer.World;
        UINewGuildPanel window;
        using (world.Enter())
        {
            var hud = HudScene.Build()!;
            window = hud.Canvas.SceneObject.GetComponent<UINewGuildPanel>()!;
            var captain = new SceneObject("Kaptan").AddComponent<Player>();
            Player.localPlayer = captain;
            var fleet = captain.guild = captain.SceneObject.AddComponent<PlayerGuild>();
            fleet.guild = FullFleet("Kaptan");
            for (var i = 0; i < Rows; i++)
                fleet.syncApplications.Add(new GuildApplicationSyncData { playerName = $"Aday{i:00}", playerLevel = 1 + i % 30, playerXp = 1000L * i, applicationTime = "01/03/2026 12:00" });
            window.panel!.SetActive(true);
            window.ShowPage(window.applyPanel!);
        }
        world.RunFrames(2, 1.0 / 30);
        int members, applicants;
        using (world.Enter()) (members, applicants) = (window.memberContent!.ChildCount, window.applicationsContent!.ChildCount);

        var refreshed = timer.Measure(Frames);
        using (world.Enter()) window.Enabled = false;
        var drawnOnly = timer.Measure(Frames);
        Log.WriteToConsole = true;
        Console.WriteLine($"fleetwindow: open panel refreshing {members} members and {applicants} applicants every frame: {refreshed.text}");
        Console.WriteLine($"fleetwindow: the toolkit drawing the same rows, nothing rebound: {drawnOnly.text}");
        Console.WriteLine($"fleetwindow: ratio refreshed / drawn only {refreshed.ms / drawnOnly.ms:F2}");
    }

    static Guild FullFleet(string leader)
    {
        var members = new GuildMember[Rows];
        members[0] = new GuildMember { name = leader, level = 30, online = true, rank = GuildRank.Master };
        for (var i = 1; i < Rows; i++)
            members[i] = new GuildMember { name = $"Tayfa{i:00}", level = 1 + i % 30, online = i % 3 != 0, rank = i % 10 == 0 ? GuildRank.Vice : GuildRank.Member };
        return new Guild { name = "Sea_Wolves", abbreviation = "SW", guildId = 1000, notice = "Pazar akşamı baskın", members = members, customRoles = [] };
    }
}
