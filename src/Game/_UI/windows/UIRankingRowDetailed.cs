using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// A detailed row of the ranking lists: like the plain row, with the value grouped in the current
/// language, and it keeps the captain it shows so that its profile button opens his profile page.
/// </summary>
public sealed class UIRankingRowDetailed : Behaviour
{
    public TextLabel? rankText;
    public TextLabel? nameText;
    public TextLabel? pointText;
    public Image? backgroundImage;
    public Outline? textOutline;
    public Button? profileButton;
    public RankingInfo rowInfo;
    public bool hasInfo;

    protected override void Awake() => profileButton?.OnClick.Set(ShowProfile);

    public void SetupRow(int position, string playerName, double score, bool isLocalPlayer)
    {
        UIRankingRow.Fill(rankText, nameText, pointText, backgroundImage, position, playerName,
            string.Format(LocalizationManager.Culture, "{0:N0}", score), isLocalPlayer);
        if (textOutline != null) textOutline.Enabled = false;
    }

    public void SetInfo(RankingInfo info)
    {
        rowInfo = info;
        hasInfo = true;
    }

    void ShowProfile()
    {
        if (hasInfo && UIRankingPanel.singleton is { } window) window.ShowPlayerProfile(rowInfo);
    }
}
