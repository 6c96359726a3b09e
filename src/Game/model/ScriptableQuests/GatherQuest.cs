/*
 * Checks a gather quest against the player's live inventory instead of the quest record: the same
 * count decides fulfilment and fills the tooltip, and completion removes the required amount.
 */
using System.Globalization;
using System.Text;

namespace Zav.Game.Model;

/// <summary>Bring an amount of an item; completing it takes the items away.</summary>
public class GatherQuest : ScriptableQuest
{
    public ScriptableItem? gatherItem;
    public int gatherAmount;

    int Gathered(IGamePlayer player) => gatherItem == null ? 0 : player.CountInInventory(new Item(gatherItem));

    /// <summary>
    /// Without an item the quest can never be fulfilled; the null test matters because a count of 0
    /// would otherwise satisfy a gatherAmount of 0.
    /// </summary>
    public override bool IsFulfilled(IGamePlayer player, Quest quest) => gatherItem != null && Gathered(player) >= gatherAmount;

    /// <summary>Completing the quest hands the gathered items over.</summary>
    public override void OnCompleted(IGamePlayer player, Quest quest)
    {
        if (gatherItem != null) player.RemoveFromInventory(new Item(gatherItem), gatherAmount);
    }

    protected override StringBuilder FillToolTip(StringBuilder tip, IGamePlayer player, Quest quest)
    {
        // Replace edits the builder in place, so tip already holds these changes although the
        // result is dropped.
        base.FillToolTip(tip, player, quest).Replace("{GATHERAMOUNT}", gatherAmount.ToString(CultureInfo.InvariantCulture));
        if (gatherItem == null) return tip;
        return tip.Replace("{GATHERITEM}", gatherItem.DisplayName)
            .Replace("{GATHERED}", Math.Min(Gathered(player), gatherAmount).ToString(CultureInfo.InvariantCulture));
    }
}
