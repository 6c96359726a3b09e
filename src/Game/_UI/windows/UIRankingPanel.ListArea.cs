using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

// The scrolling list area the captain list and the fleet page share: its content, the two row
// templates, the loading band and the grey list message.
public sealed partial class UIRankingPanel
{
    public const string LoadingKey = "ui_rank_loading";
    public const string LoadingName = "LoadingText";
    public const string ListMessageName = "RankingListMessage";
    public static readonly Color ListMessageColor = new(0.5f, 0.5f, 0.5f, 1);

    public SceneObject? rankingListPanel;
    public RectTransform? contentArea;
    public ScrollRect? scrollRect;
    public UIRankingRow? rowPrefab;
    public UIRankingRowDetailed? detailedRowPrefab;

    /// <summary>Hides and destroys every row and status text of the list.</summary>
    public void ClearContent() => ClearChildren(contentArea);

    public void ShowLoadingState()
    {
        ClearContent();
        AddContentText(LoadingName, LocalizationManager.Get(LoadingKey), 18, Color.White, 50);
    }

    public void ShowListMessage(string message) => AddContentText(ListMessageName, message, 18, ListMessageColor, 50);

    /// <summary>A centred line of the list, laid out as a band of the given height.</summary>
    public TextLabel? AddContentText(string name, string text, float size, Color color, float height)
    {
        if (contentArea == null) return null;
        var label = NavalUiWidgets.Label(contentArea, name, text, 0, 0, contentArea.Width, height, size);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        label.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
        return label;
    }
}
