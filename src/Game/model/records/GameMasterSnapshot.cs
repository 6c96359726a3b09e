/*
 * Captures a player's state as a flat set of values and carries it over the network. One Read
 * overload builds the snapshot from a live player, while the other decodes one that Write has
 * encoded. Where a component of the player is missing, its values fall back to 0, an empty string
 * or false, so a 0 can also mean that there was nothing to read.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A captain's state as the game-master tool shows it.</summary>
public partial record struct GameMasterSnapshot : IWireRecord<GameMasterSnapshot>
{
    public int id;
    public int level;
    public int maxLevel;
    public int health;
    public string? name;
    public string? mapName;
    public Vector3 position;
    public long experience;
    public long maxExperience;
    public long skillExperience;
    public long gold;
    public long pearls;
    public long elitePoints;
    public long mysticCrystals;
    public long mojo;
    public bool invincible;
    public long chatMuteUntil;
    public long chatBanUntil;

    /// <summary>
    /// Four variable-length ints (4), two strings (2 * 2 = 4), a vector of three 4-byte floats
    /// (12), ten variable-length longs (10) and one flag (1) add up to 31.
    /// </summary>
    public static int MinWireSize => 31;

    /// <summary>The captain's state now; the chat sanction ends only on the server, else 0.</summary>
    public static GameMasterSnapshot Read(Players.Player player)
    {
        // A player without a world fails this pattern too. Chat is then null, which skips the load
        // below and leaves both sanction times at 0.
        var chat = player.World is { IsServer: true } ? player.chat : null;
        // Must run before muteUntilUnix and banUntilUnix are read below, so that the snapshot
        // takes the loaded sanctions.
        chat?.EnsureSanctionsLoaded();
        return new GameMasterSnapshot
        {
            id = player.playerId,
            level = player.level?.current ?? 0,
            maxLevel = player.level?.max ?? 0,
            health = player.health?.current ?? 0,
            name = player.Name,
            mapName = player.GetComponent<Worlds.Mapping.MapManager>()?.currentMap?.Name ?? "",
            position = player.Transform.Position,
            experience = player.experience?.current ?? 0,
            maxExperience = player.experience?.max ?? 0,
            skillExperience = (player.skills as Zav.Game.Skills.PlayerSkills)?.skillExperience ?? 0,
            gold = player.gold,
            pearls = player.itemMall?.coins ?? 0,
            elitePoints = player.shipPoint,
            mysticCrystals = Ops.PlayerGameMasterTool.CrystalCount(player),
            mojo = Ops.PlayerGameMasterTool.MojoCount(player),
            invincible = player.GetComponent<Combat>()?.invincible ?? false,
            chatMuteUntil = chat?.muteUntilUnix ?? 0,
            chatBanUntil = chat?.banUntilUnix ?? 0,
        };
    }

    /// <summary>
    /// The order here is the wire format. Many neighbouring fields share a type, so a swap such as
    /// gold and pearls would decode without an error into the wrong fields.
    /// </summary>
    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(id);
        writer.WriteVarInt(level);
        writer.WriteVarInt(maxLevel);
        writer.WriteVarInt(health);
        writer.WriteString(name);
        writer.WriteString(mapName);
        writer.WriteVector3(position);
        writer.WriteVarLong(experience);
        writer.WriteVarLong(maxExperience);
        writer.WriteVarLong(skillExperience);
        writer.WriteVarLong(gold);
        writer.WriteVarLong(pearls);
        writer.WriteVarLong(elitePoints);
        writer.WriteVarLong(mysticCrystals);
        writer.WriteVarLong(mojo);
        writer.WriteBool(invincible);
        writer.WriteVarLong(chatMuteUntil);
        writer.WriteVarLong(chatBanUntil);
    }

    /// <summary>
    /// Mirrors Write field by field, because object initializers run in the order they are written;
    /// moving a line here changes what is decoded.
    /// </summary>
    public static GameMasterSnapshot Read(NetworkReader reader) => new()
    {
        id = reader.ReadVarInt(),
        level = reader.ReadVarInt(),
        maxLevel = reader.ReadVarInt(),
        health = reader.ReadVarInt(),
        name = reader.ReadString(),
        mapName = reader.ReadString(),
        position = reader.ReadVector3(),
        experience = reader.ReadVarLong(),
        maxExperience = reader.ReadVarLong(),
        skillExperience = reader.ReadVarLong(),
        gold = reader.ReadVarLong(),
        pearls = reader.ReadVarLong(),
        elitePoints = reader.ReadVarLong(),
        mysticCrystals = reader.ReadVarLong(),
        mojo = reader.ReadVarLong(),
        invincible = reader.ReadBool(),
        chatMuteUntil = reader.ReadVarLong(),
        chatBanUntil = reader.ReadVarLong(),
    };
}
