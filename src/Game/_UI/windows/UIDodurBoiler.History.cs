/*
 * Keeps the reward list and the rows that show it in step by rebuilding the rows after each
 * change. AddToHistory puts an entry in front, trims the end and calls UpdateHistoryDisplay, which
 * removes the old rows and copies the template once per entry.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The rewards received since the window was made, newest first; kept nowhere else.
public sealed partial class UIDodurBoiler
{
    public const string RowFormat = "{0}x {1}\n<size=70%>{2}</size>";
    public const string RowIconName = "ItemIcon";

    public void AddToHistory(string itemName, int amount, Sprite? itemIcon)
    {
        rewardHistory.Insert(0, new RewardHistory { itemName = itemName, amount = amount, itemIcon = itemIcon, time = GameTime.UtcNow.ToLocalTime() });
        // One removal is enough, as each call adds one entry: with the default limit of 20, the
        // 21st reward pushes out the oldest.
        if (rewardHistory.Count > maxHistoryItems) rewardHistory.RemoveAt(rewardHistory.Count - 1);
        UpdateHistoryDisplay();
    }

    /// <summary>
    /// The name is translated when the row is drawn, not when it is stored. The invariant culture
    /// keeps the colons in the time, as in 14:05:09.
    /// </summary>
    public static string RowText(RewardHistory entry) =>
        string.Format(RowFormat, entry.amount, LocalizationManager.TranslateVisibleText(entry.itemName), entry.time.ToString("HH:mm:ss", CultureInfo.InvariantCulture));

    public void UpdateHistoryDisplay()
    {
        if (historyContent == null || historyRowTemplate == null) return;
        DestroyRows();
        foreach (var entry in rewardHistory)
        {
            var row = EngineObject.Instantiate(historyRowTemplate, historyContent);
            row.SetActive(true);
            if (row.Transform.Find(RowIconName)?.SceneObject.GetComponent<Image>() is { } icon && entry.itemIcon != null) icon.Sprite = entry.itemIcon;
            if (row.GetComponentInChildren<TextLabel>() is { } label) label.Text = RowText(entry);
        }
    }

    public void ClearHistory()
    {
        rewardHistory.Clear();
        DestroyRows();
    }

    // At once, so the rows that follow are the only children.
    void DestroyRows()
    {
        if (historyContent == null) return;
        // Backwards, because each removal shifts the later children down by one index.
        for (var i = historyContent.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(historyContent.GetChild(i).SceneObject);
    }
}
