/*
 * Moves the state of one island and its towers as a flat value: the per-tower lists stay plain
 * text from Write to Read, and splitting them is left to the code that uses them.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A fleet-held island with its towers, as comma-separated lists per tower.</summary>
public partial record struct GuildIslandSyncData : IWireRecord<GuildIslandSyncData>
{
    public string? islandMapName;
    public int currentTowerLevel;
    public long currentUpgradeCost;
    public int maxTowerLevel;
    /// <summary>
    /// Neither Write nor Read parses this list or the other Csv ones, so a change to their text
    /// format does not touch the wire layout, only whoever builds and splits them.
    /// </summary>
    public string? towerLevelsCsv;
    public string? upgradeCostsCsv;
    public string? takenDate;
    public string? towerReadyAtUtcCsv;
    public string? towerHealthsCsv;
    public string? towerMaxHealthsCsv;
    public string? towerRepairEndsUtcCsv;
    public string? towerWorkStatesCsv;
    public string? towerCombatReadyUtcCsv;
    public int upgradeDurationSeconds;
    public long serverUtc;

    /// <summary>
    /// Ten strings at 2 bytes and five variable-length numbers at 1 each: 20 + 5 = 25. A new field
    /// must raise this by its own smallest size.
    /// </summary>
    public static int MinWireSize => 25;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(islandMapName);
        writer.WriteVarInt(currentTowerLevel);
        writer.WriteVarLong(currentUpgradeCost);
        writer.WriteVarInt(maxTowerLevel);
        writer.WriteString(towerLevelsCsv);
        writer.WriteString(upgradeCostsCsv);
        writer.WriteString(takenDate);
        writer.WriteString(towerReadyAtUtcCsv);
        writer.WriteString(towerHealthsCsv);
        writer.WriteString(towerMaxHealthsCsv);
        writer.WriteString(towerRepairEndsUtcCsv);
        writer.WriteString(towerWorkStatesCsv);
        writer.WriteString(towerCombatReadyUtcCsv);
        writer.WriteVarInt(upgradeDurationSeconds);
        writer.WriteVarLong(serverUtc);
    }

    /// <summary>
    /// Nine strings follow each other from towerLevelsCsv to towerCombatReadyUtcCsv, so two of them
    /// swapped here would still parse but land in each other's fields, for example health in
    /// maximum health.
    /// </summary>
    public static GuildIslandSyncData Read(NetworkReader reader) => new()
    {
        islandMapName = reader.ReadString(),
        currentTowerLevel = reader.ReadVarInt(),
        currentUpgradeCost = reader.ReadVarLong(),
        maxTowerLevel = reader.ReadVarInt(),
        towerLevelsCsv = reader.ReadString(),
        upgradeCostsCsv = reader.ReadString(),
        takenDate = reader.ReadString(),
        towerReadyAtUtcCsv = reader.ReadString(),
        towerHealthsCsv = reader.ReadString(),
        towerMaxHealthsCsv = reader.ReadString(),
        towerRepairEndsUtcCsv = reader.ReadString(),
        towerWorkStatesCsv = reader.ReadString(),
        towerCombatReadyUtcCsv = reader.ReadString(),
        upgradeDurationSeconds = reader.ReadVarInt(),
        serverUtc = reader.ReadVarLong(),
    };
}
