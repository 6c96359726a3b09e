using System.Globalization;
using System.Text;
using Zav.Engine.Content;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>
/// The definition of a quest, found by the stable hash of its asset name. A quest in progress is
/// only a record; the definition decides how its progress counts and what it rewards.
/// </summary>
public abstract class ScriptableQuest : Asset
{
    public string toolTip = "";
    public int requiredLevel;
    /// <summary>Above 0: a promotion quest that unlocks this level.</summary>
    public int promotionTargetLevel;
    public bool exactLevelOnly;
    public string displayNameKey = "";
    /// <summary>Names of the maps where the quest is done, separated by '/'.</summary>
    public string mapHint = "";
    public int objectiveRevision;
    public ScriptableQuest? predecessor;
    public long rewardGold;
    public int rewardPearls;
    public long rewardExperience;
    public int rewardShipPoint;
    public QuestRewardItem[] rewardItems = [];

    static readonly DefinitionRegistryCache<int, ScriptableQuest> registry = new(BuildRegistry);

    /// <summary>Every quest by the stable hash of its name, in load order. Empty while two quests share a name (logged on each access).</summary>
    public static DefinitionRegistry<int, ScriptableQuest> All => registry.Get();

    public static bool TryGetValue(int hash, out ScriptableQuest quest) => All.TryGetValue(hash, out quest!);

    public static ScriptableQuest Get(int hash) => TryGetValue(hash, out var quest) ? quest
        : throw new KeyNotFoundException("There is no ScriptableQuest with hash=" + hash + ". Make sure that all ScriptableQuests are in the Resources folder so they are loaded properly.");

    public static bool TryGetByName(string name, out ScriptableQuest quest) => TryGetValue(StableHash.Of(name), out quest);

    static DefinitionRegistry<int, ScriptableQuest>? BuildRegistry(AssetCatalog catalog) =>
        DefinitionNames.BuildByHash(catalog.OfType<ScriptableQuest>(),
            name => "Resources folder contains multiple ScriptableQuests with the name " + name + ". If you are using subfolders like 'Warrior/BeginnerQuest' and 'Archer/BeginnerQuest', then rename them to 'Warrior/(Warrior)BeginnerQuest' and 'Archer/(Archer)BeginnerQuest' instead.");

    public const int CannonStorageLimit = 999;

    /// <summary>The quest's display name: the translation of displayNameKey when set, else the asset name.</summary>
    public string DisplayName => string.IsNullOrEmpty(displayNameKey) ? name : LocalizationManager.Get(displayNameKey);

    /// <summary>A victim was sunk: kinds that count kills update the record at questIndex.</summary>
    public virtual void OnKilled(IGamePlayer player, int questIndex, string victimName) { }

    /// <summary>The ship entered a location trigger named locationName.</summary>
    public virtual void OnLocation(IGamePlayer player, int questIndex, string locationName) { }

    public abstract bool IsFulfilled(IGamePlayer player, Quest quest);

    /// <summary>Runs when the journal completes the quest, before the rewards.</summary>
    public virtual void OnCompleted(IGamePlayer player, Quest quest) { }

    /// <summary>
    /// The tooltip with the base placeholders filled: name, scaled rewards and item rewards; its
    /// template comes from the translation tables when they hold one for this quest.
    /// </summary>
    public virtual string ToolTip(IGamePlayer player, Quest quest) => FillToolTip(new StringBuilder(QuestTexts.Template(this)), player, quest).ToString();

    protected virtual StringBuilder FillToolTip(StringBuilder tip, IGamePlayer player, Quest quest)
    {
        var rules = EconomyRules.Current;
        var items = rewardItems.Where(r => r?.item != null).Select(r => r.amount > 1 ? r.item!.DisplayName + " x" + r.amount : r.item!.DisplayName);
        return tip.Replace("{NAME}", DisplayName)
            .Replace("{REWARDGOLD}", rules.Reward(rewardGold).ToString(CultureInfo.InvariantCulture))
            .Replace("{REWARDEXPERIENCE}", rules.Reward(rewardExperience).ToString(CultureInfo.InvariantCulture))
            .Replace("{REWARDSHIPPOINT}", rules.Reward(rewardShipPoint).ToString(CultureInfo.InvariantCulture))
            .Replace("{REWARDITEMS}", string.Join(", ", items));
    }

    /// <summary>Reads the journal record at questIndex, changes it and writes it back.</summary>
    protected static void UpdateRecord(IGamePlayer player, int questIndex, Func<Quest, Quest> change)
    {
        var quests = player.Quests;
        if (quests == null || questIndex < 0 || questIndex >= quests.Count) return;
        quests[questIndex] = change(quests[questIndex]);
    }

    /// <summary>
    /// Whether every item reward fits at once: cannons against the calibre's storage limit, other
    /// items simulated on a copy of the inventory so that the rewards compete for its space.
    /// </summary>
    public virtual bool CanFitRewards(IGamePlayer? player)
    {
        if (player?.InventorySlots == null) return false;
        var stacks = new List<(Item, int)>();
        foreach (var reward in rewardItems)
        {
            if (reward?.item == null || reward.amount <= 0 || reward.item.maxStack <= 0) return false;
            if (reward.item.GetType() == typeof(CannonItem))
            {
                var calibre = ((CannonItem)reward.item).calibre;
                if (!player.HasPlayerEquipment || CannonStorageLimit - player.CannonOwned(calibre) < reward.amount) return false;
                continue;
            }
            stacks.Add((new Item(reward.item), reward.amount));
        }
        return RewardFit.FitsAll(player.InventorySlots, stacks);
    }

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var i = 0; i < rewardItems.Length; i++)
        {
            var reward = rewardItems[i];
            if (reward == null || reward.item == null) context.Error($"rewardItems[{i}].item", "a reward names an item");
            else if (reward.amount <= 0) context.Error($"rewardItems[{i}].amount", "must be above 0");
        }
        if (rewardGold < 0 || rewardExperience < 0 || rewardShipPoint < 0)
            context.Error(nameof(rewardGold), "rewards must not be negative");
    }
}
