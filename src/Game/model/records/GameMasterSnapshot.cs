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

    public static int MinWireSize => 31;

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
