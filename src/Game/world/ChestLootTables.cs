using Zav.Engine.Content;
using Zav.Engine.Networking;

namespace Zav.Game.Worlds;

/// <summary>
/// Drop lists keyed by chest template, as a server data file would hold them. Chests take their
/// drops from their template or from a game event, so nothing reads such a file yet; the export
/// gives the file's form: each template by its network asset id and name, and its drops with the
/// reward type as a number and the item by name.
/// </summary>
public sealed class ChestLootTables : Asset
{
    public const string FolderName = "ServerData";
    public const string FileName = "chest_loot.json";

    public List<Entry> entries = new();

    public sealed class Entry
    {
        public ObjectTemplateReference? chestTemplate;
        public List<ChestDrop>? drops;
    }

    public sealed record FileData(EntryData[] entries);

    public sealed record EntryData(uint assetId, string chestTemplate, DropData[] drops);

    public sealed record DropData(int rewardType, string item, float dropChance, int minAmount, int maxAmount);

    /// <summary>Every entry whose template is networked; an entry without drops exports none.</summary>
    public FileData ToData() => new(entries
        .Select(entry => (template: entry?.chestTemplate?.Template, drops: entry?.drops))
        .Where(entry => entry.template?.GetComponent<NetworkIdentity>() != null)
        .Select(entry => new EntryData(entry.template!.AssetId, entry.template.Name, Export(entry.drops)))
        .ToArray());

    static DropData[] Export(List<ChestDrop>? drops) => (drops ?? []).Where(drop => drop != null)
        .Select(drop => new DropData((int)drop.rewardType, drop.item?.name ?? "", drop.dropChance, drop.minAmount, drop.maxAmount))
        .ToArray();
}
