using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Windows;
using Zav.Game.UI;

namespace Zav.Game.Tests.Fleet;

/// <summary>
/// The fleet panel on the HUD with a stand-in captain in a fleet: the leader "Lead", a plain
/// member, a member whose role holds the tower rights and one whose role holds the recruitment
/// rights. Snapshots, news and treasury answers are handed to his fleet component as the server's
/// replies would be.
/// </summary>
sealed class FleetIslandsView : IDisposable
{
    public const string Island = "Map 1-1";
    public const long ServerUtc = 1_780_000_000;
    public const int Slots = 12;
    const int Builders = 7, Recruiters = 9;

    public FleetIslandsView(Func<World, ClientWindow>? window = null)
    {
        Hud = new StandInWindows(window);
        View = new FleetWindowsView(Hud.Client);
        Fleet = View.On(() => Hud.Captain.guild = Hud.Captain.SceneObject.AddComponent<PlayerGuild>());
    }

    public StandInWindows Hud { get; }
    public FleetWindowsView View { get; }
    public PlayerGuild Fleet { get; }
    public UINewGuildPanel Panel => View.Panel;

    public void Dispose() => Hud.Dispose();

    static GuildMember Member(string name, GuildRank rank, int role = 0) => new() { name = name, level = 3, online = true, rank = rank, customRoleId = role };

    public static Guild Sea_Wolves => new()
    {
        name = "Sea_Wolves",
        abbreviation = "SW",
        guildId = 1000,
        notice = "",
        members = [Member("Lead", GuildRank.Master), Member("Plain", GuildRank.Member), Member("Builder", GuildRank.Member, Builders),
            Member("Recruiter", GuildRank.Member, Recruiters)],
        customRoles =
        [
            new GuildRole { id = Builders, name = "Builders", permissions = GuildPermission.BuildTower },
            new GuildRole { id = Recruiters, name = "Recruiters", permissions = GuildPermission.ViewApplications | GuildPermission.AcceptApplication },
        ],
    };

    /// <summary>The captain of that name in the fleet, its panel open.</summary>
    public void SeeAs(string captain, Guild? guild = null)
    {
        View.On(() =>
        {
            Hud.Captain.SceneObject.Name = captain;
            Fleet.guild = guild ?? Sea_Wolves;
            Hud.Bar.newGuildPanel!.SetActive(true);
        });
        Hud.Client.Frame(2);
    }

    /// <summary>The starter island: every slot a full level-1 tower but slot 0 as given; waits in seconds from the snapshot's clock.</summary>
    public static GuildIslandSyncData Snapshot(int level = 1, int health = 12000, int maxHealth = 12000, int work = 0, long readyIn = 0,
        long repairIn = 0, long combatIn = 0, int slots = Slots)
    {
        string Row(object first, object rest) => string.Join(",", new[] { first }.Concat(Enumerable.Repeat(rest, slots - 1)));
        static long At(long wait) => wait > 0 ? ServerUtc + wait : 0;
        return new GuildIslandSyncData
        {
            islandMapName = Island,
            maxTowerLevel = 4,
            towerLevelsCsv = Row(level, 1),
            upgradeCostsCsv = "10000,20000,30000,40000",
            takenDate = "2026-03-01 12:00:00",
            towerReadyAtUtcCsv = Row(At(readyIn), 0),
            towerHealthsCsv = Row(health, 12000),
            towerMaxHealthsCsv = Row(maxHealth, 12000),
            towerRepairEndsUtcCsv = Row(At(repairIn), 0),
            towerWorkStatesCsv = Row(work, 0),
            towerCombatReadyUtcCsv = Row(At(combatIn), 0),
            upgradeDurationSeconds = 900,
            serverUtc = ServerUtc,
        };
    }

    /// <summary>The snapshot as the server's reply hands it over, arrived this frame.</summary>
    public void Receive(params GuildIslandSyncData[] islands) => View.On(() =>
    {
        Fleet.syncGuildIslands = islands;
        Fleet.islandSnapshotReceivedAt = NetworkTime.TimeOf(Hud.Client.World);
    });

    public void Treasury(long gold, int percent = 5, string day = "2026-02-28", long collected = 1500) => View.On(() =>
        Fleet.TargetGuildTreasury(Fleet.guild.name, Fleet.guild.guildId, gold, percent, day, collected, ServerUtc));

    public void News(params GuildNewsItem[] items) => View.On(() => Fleet.TargetGuildNews(Fleet.guild.name, Fleet.guild.guildId, items));

    /// <summary>The islands page shown and the card open on that island's tower.</summary>
    public void OpenCard(int island = 0, int tower = 0)
    {
        View.On(() =>
        {
            Panel.ShowPage(Panel.islandPanel!);
            Panel.selectedIslandIndex = island;
            Panel.selectedTowerIndex = tower;
        });
        Hud.Client.Frame(2);
    }
}
