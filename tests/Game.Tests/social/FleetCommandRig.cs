using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// A real server with one loopback client per captain: "A" leads Sea_Wolves, the next captains
/// ("B", "C"...) are its plain members and the last one ("Z") sails outside any fleet. Each client
/// records the role answers and emblem status keys its captain is given, and may send commands
/// the way a modified client would (raw, past the client's own checks).
/// </summary>
sealed class FleetCommandRig : IDisposable
{
    public const string Fleet = "Sea_Wolves";

    readonly Dictionary<string, int> clientOf = new();
    readonly Dictionary<string, List<(bool success, string message)>> answers = new();
    readonly Dictionary<string, List<string>> statuses = new();

    public FleetRig Rig { get; }
    public Player Leader { get; }
    public Player[] Members { get; }
    public Player Outsider { get; }

    public FleetCommandRig(int members = 2, string? dataPath = null)
    {
        Rig = new FleetRig(members + 2, dataPath);
        Leader = Sail(0, "A");
        Members = Enumerable.Range(0, members).Select(i => Sail(i + 1, ((char)('B' + i)).ToString())).ToArray();
        Outsider = Sail(members + 1, "Z");
        if (!Rig.Registry.ContainsKey(Fleet))
            Rig.OnServer(() =>
            {
                Assert.True(GuildSystem.CreateGuild("A", 1, Fleet, "SW"));
                foreach (var member in Members) Assert.True(GuildSystem.AddToGuild(Fleet, "A", member.Name, 1, fromApplication: false));
            });
        Assert.True(Rig.RunUntil(() => Members.Append(Leader).All(m => View(m).IsMember(m.Name))), "the members did not see their fleet");
    }

    Player Sail(int client, string name)
    {
        var captain = Rig.Captain(client, name, x: client * 2);
        clientOf[name] = client;
        answers[name] = new();
        statuses[name] = new();
        var own = Rig.Seen(captain, client);
        own.RoleActionResult += (success, message) => answers[name].Add((success, message));
        own.EmblemUploadStatus += key => statuses[name].Add(key);
        return captain;
    }

    public int ClientOf(Player captain) => clientOf[captain.Name];

    /// <summary>The registry's value of the fleet.</summary>
    public Guild Registry => Rig.Registry[Fleet];

    /// <summary>The captain's fleet view on his own client.</summary>
    public Guild View(Player captain) => Rig.Seen(captain, ClientOf(captain)).guild;

    /// <summary>The captain's fleet component on his own client.</summary>
    public PlayerGuild Own(Player captain) => Rig.Seen(captain, ClientOf(captain));

    public IReadOnlyList<(bool success, string message)> Answers(Player captain) => answers[captain.Name];

    public IReadOnlyList<string> Statuses(Player captain) => statuses[captain.Name];

    /// <summary>Sends a role command, waits for its answer, then waits out the role gate for the next one.</summary>
    public (bool success, string message) Role(Player captain, Action<PlayerGuild> request)
    {
        var before = answers[captain.Name].Count;
        Rig.Ask(ClientOf(captain), captain, request);
        Assert.True(Rig.RunUntil(() => answers[captain.Name].Count > before), $"{captain.Name} got no answer");
        Rig.RunSeconds(PlayerGuild.RoleChangeSpacing);
        return answers[captain.Name][^1];
    }

    /// <summary>Sends a command and shows that the captain is told nothing.</summary>
    public void NoAnswer(Player captain, Action<PlayerGuild> request)
    {
        var before = answers[captain.Name].Count;
        Rig.Ask(ClientOf(captain), captain, request);
        Rig.RunSeconds(0.5);
        Assert.Equal(before, answers[captain.Name].Count);
    }

    /// <summary>Sends a command of the captain's fleet component as raw bytes, as a client that skips its own checks would.</summary>
    public void Raw(Player captain, string command, Action<NetworkWriter> arguments)
    {
        var own = Own(captain);
        var writer = new NetworkWriter(64);
        arguments(writer);
        var message = new CommandMessage
        {
            netId = own.netId,
            componentIndex = own.ComponentIndex,
            functionId = Fnv1a.Hash32(typeof(PlayerGuild).FullName + "." + command),
            payload = writer.ToArray(),
        };
        using (Rig.Clients[ClientOf(captain)].Enter()) NetworkClient.Current.Send(message);
    }

    public void RawBegin(Player captain, int length) =>
        Raw(captain, nameof(PlayerGuild.CmdBeginGuildEmblem), w => w.WriteVarInt(length));

    public void RawChunk(Player captain, int offset, byte[] chunk) =>
        Raw(captain, nameof(PlayerGuild.CmdGuildEmblemChunk), w => { w.WriteVarInt(offset); w.WriteBytes(chunk); });

    /// <summary>A whole file sent raw: the begin and every chunk in order, two a frame.</summary>
    public void RawUpload(Player captain, byte[] png)
    {
        RawBegin(captain, png.Length);
        for (var offset = 0; offset < png.Length; offset += GuildEmblemPng.ChunkBytes)
        {
            RawChunk(captain, offset, png[offset..Math.Min(png.Length, offset + GuildEmblemPng.ChunkBytes)]);
            if (offset / GuildEmblemPng.ChunkBytes % 2 == 1) Rig.RunSeconds(1.0 / 60);
        }
    }

    /// <summary>Steps until the captain was given that many status keys in all.</summary>
    public void AwaitStatuses(Player captain, int count) =>
        Assert.True(Rig.RunUntil(() => statuses[captain.Name].Count >= count),
            $"{captain.Name} got [{string.Join(", ", statuses[captain.Name])}], not {count} status keys");

    /// <summary>The captain's client's cached emblem of a fleet, looked up as a window does (which may ask the server).</summary>
    public GuildEmblemCacheEntry? LookUpEmblem(Player captain, string guildName)
    {
        using (Rig.Clients[ClientOf(captain)].Enter())
        {
            GuildEmblemCache.Get(guildName);
            return GuildEmblemCache.Entries.GetValueOrDefault(guildName);
        }
    }

    /// <summary>The captain's client's entry of a fleet, without a look-up.</summary>
    public GuildEmblemCacheEntry? CachedEmblem(Player captain, string guildName)
    {
        using (Rig.Clients[ClientOf(captain)].Enter()) return GuildEmblemCache.Entries.GetValueOrDefault(guildName);
    }

    /// <summary>Looks the emblem up every frame, as a window showing it does, until the entry meets the condition.</summary>
    public bool ShowEmblemUntil(Player captain, string guildName, Func<GuildEmblemCacheEntry, bool> condition) =>
        Rig.RunUntil(() => LookUpEmblem(captain, guildName) is { } entry && condition(entry));

    public GuildRoleRecord[] StoredRoles => Rig.OnServer(() => Rig.Db.Query<GuildRoleRecord>("SELECT * FROM GuildRoleRecord WHERE guildName=? ORDER BY rowid", Fleet).ToArray());

    public string[] News(string category) => Rig.OnServer(() =>
        Rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category=? ORDER BY id", category).Select(n => n.message ?? "").ToArray());

    public void Dispose() => Rig.Dispose();
}
