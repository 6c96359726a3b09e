using System.Text;

namespace Zav.Game.Model.Localization;

/// <summary>How translation keys are derived from asset names.</summary>
public static class TranslationKeys
{
    /// <summary>
    /// The name lowered, every run of characters other than a-z, 0-9 and '_' replaced by one '_',
    /// and '_' trimmed from both ends: "Iron Cannonball" gives "iron_cannonball".
    /// </summary>
    public static string Slug(string? name)
    {
        var lowered = (name ?? "").ToLowerInvariant();
        var slug = new StringBuilder(lowered.Length);
        var inRun = false;
        foreach (var c in lowered)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')
            {
                slug.Append(c);
                inRun = false;
            }
            else if (!inRun)
            {
                slug.Append('_');
                inRun = true;
            }
        }
        return slug.ToString().Trim('_');
    }

    /// <summary>"item_" + the slug of the item's name.</summary>
    public static string ItemKey(string? itemName) => "item_" + Slug(itemName);
}
