using System.Globalization;
using Zav.Game.Model;

namespace Zav.Game.Economy;

/// <summary>
/// The items of the item registry that the website sells (a <c>webItemID</c> above 0) and how an
/// order's type names one: by web item id, else by item name.
/// </summary>
public static class WebShopCatalog
{
    /// <summary>
    /// The item an order's type names. With <paramref name="codeBetweenColons"/> the number is the
    /// text between the first and the second ':' ("vip:101" is 101), else the whole type; a number
    /// other than 0 picks the first item of the registry with that web item id, and when none has
    /// it (or the type is no number) the type is read as an item name. None when nothing matches.
    /// </summary>
    public static ScriptableItem? Resolve(string? type, bool codeBetweenColons)
    {
        if (string.IsNullOrEmpty(type)) return null;
        var code = codeBetweenColons ? CodeOf(type) : type;
        if (int.TryParse(code, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var webId) && webId != 0)
        {
            var sold = Definitions().FirstOrDefault(d => d.webItemID == webId);
            if (sold != null) return sold;
        }
        return ScriptableItem.All.TryGetValue(StableHash.Of(type), out var named) ? named : null;
    }

    static string CodeOf(string type)
    {
        var first = type.IndexOf(':');
        if (first < 0) return type;
        var second = type.IndexOf(':', first + 1);
        return second < 0 ? type[(first + 1)..] : type[(first + 1)..second];
    }

    /// <summary>One entry per sold item, in registry order.</summary>
    public static List<WebSyncItem> SyncItems() => Definitions()
        .Where(d => d.webItemID > 0)
        .Select(d => new WebSyncItem { id = d.webItemID, name = d.name, type = KindOf(d) })
        .ToList();

    static string KindOf(ScriptableItem item) => item switch
    {
        ScriptableBonusItem => WebSyncItem.BonusType,
        ScriptableBundleItem => WebSyncItem.BundleType,
        _ => WebSyncItem.ItemType,
    };

    // The registry also lists legacy names under their current definition: each definition once.
    static IEnumerable<ScriptableItem> Definitions() => ScriptableItem.All.Values.Distinct();
}
