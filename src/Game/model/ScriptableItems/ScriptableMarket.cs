/*
 * Holds the market's categories and checks their entries on load, reporting errors by position and
 * leaving the data unchanged.
 */
using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>The market's catalogue: its currency icons and its categories.</summary>
public class ScriptableMarket : Asset
{
    /// <summary>Resource paths of the currency icons.</summary>
    public string goldIcon = "";
    public string coinIcon = "";
    public MarketCategory[] categories = [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var c = 0; c < categories.Length; c++)
            for (var i = 0; i < categories[c].items.Count; i++)
            {
                var entry = categories[c].items[i];
                // Indices count from 0, so the third entry of the first category reports as
                // categories[0].items[2]; an entry without an item gets no packSize check.
                if (entry.item == null) context.Error($"categories[{c}].items[{i}].item", "a market entry names an item");
                else if (entry.packSize <= 0) context.Error($"categories[{c}].items[{i}].packSize", "must be above 0");
            }
    }
}
