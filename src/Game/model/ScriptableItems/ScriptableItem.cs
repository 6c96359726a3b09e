using System.Text;
using Zav.Engine.Content;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>
/// The definition of an item kind. Its asset name is the item's name: hashed into
/// <c>Item.hash</c>, it names the translation keys and the default cooldown category.
/// </summary>
public class ScriptableItem : Asset
{
    public int webItemID;
    public int maxStack;
    public int maxDurability;
    public long buyPrice;
    public long sellPrice;
    public long itemMallPrice;
    public bool sellable;
    public bool tradable;
    public bool destroyable;
    public string toolTip = "";
    /// <summary>Resource path of the icon.</summary>
    public string image = "";
    public string displayName = "";

    public const string DuplicateErrorSuffix = ". If you are using subfolders like 'Warrior/Ring' and 'Archer/Ring', then rename them to 'Warrior/(Warrior)Ring' and 'Archer/(Archer)Ring' instead.";

    static readonly DefinitionRegistryCache<int, ScriptableItem> registry = new(BuildRegistry);

    /// <summary>
    /// Every item definition by the stable hash of its name, in load order, then the legacy names
    /// of <see cref="ItemRenames"/>. Empty while two definitions share a name (logged on each access).
    /// </summary>
    public static DefinitionRegistry<int, ScriptableItem> All => registry.Get();

    public static bool TryGetValue(int hash, out ScriptableItem item) => All.TryGetValue(hash, out item!);

    /// <summary>The definition under a hash; a missing one is a content error.</summary>
    public static ScriptableItem Get(int hash) => TryGetValue(hash, out var item) ? item
        : throw new KeyNotFoundException("There is no ScriptableItem with hash=" + hash + ". Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.");

    /// <summary>The definition of a name (current or legacy).</summary>
    public static bool TryGetByName(string name, out ScriptableItem item) => TryGetValue(StableHash.Of(name), out item);

    static DefinitionRegistry<int, ScriptableItem>? BuildRegistry(AssetCatalog catalog)
    {
        var built = DefinitionNames.BuildByHash(catalog.OfType<ScriptableItem>(),
            name => "Resources folder contains multiple ScriptableItems with the name " + name + DuplicateErrorSuffix);
        if (built == null) return null;
        foreach (var (legacy, current) in ItemRenames.Map)
        {
            if (!built.ContainsKey(StableHash.Of(legacy)) && built.TryGetValue(StableHash.Of(current), out var definition))
                built.TryAdd(StableHash.Of(legacy), definition);
        }
        return built;
    }

    /// <summary>The name shown to players, in the current language.</summary>
    public virtual string DisplayName => ItemLocalization.Name(this);

    /// <summary>The tooltip with this definition's placeholders filled; the item record fills its own afterwards.</summary>
    public virtual string ToolTip() => FillToolTip(new StringBuilder(ItemLocalization.Template(this, toolTip))).ToString();

    /// <summary>Fills the placeholders every item has; subclasses add theirs after calling it.</summary>
    protected virtual StringBuilder FillToolTip(StringBuilder tip) => tip
        .Set("{NAME}", DisplayName)
        .Set("{DESTROYABLE}", YesNo(destroyable))
        .Set("{SELLABLE}", YesNo(sellable))
        .Set("{TRADABLE}", YesNo(tradable))
        .Set("{BUYPRICE}", buyPrice)
        .Set("{SELLPRICE}", sellPrice);

    static string YesNo(bool flag) => LocalizationManager.Get(flag ? "item_yes" : "item_no");

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (maxStack > 1 && maxDurability != 0)
        {
            maxDurability = 0;
            context.Warning(nameof(maxDurability), name + " maxDurability was reset to 0 because it's not stackable. Set maxStack to 1 if you want to use durability.");
        }
        if (sellPrice > buyPrice)
        {
            context.Warning(nameof(sellPrice), $"{name} sellPrice {sellPrice} was lowered to buyPrice {buyPrice}");
            sellPrice = buyPrice;
        }
        if (maxStack < 0) context.Error(nameof(maxStack), "must be 0 or more");
    }
}
