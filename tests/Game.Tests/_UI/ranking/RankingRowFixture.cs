using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Tests.Ranking;

/// <summary>Row templates as a scene would set them: a background image and the three labels; the detailed one with its outline and profile button.</summary>
static class RankingRowFixture
{
    static (Image back, TextLabel rank, TextLabel name, TextLabel points) Parts(RectTransform parent, string name)
    {
        var row = UiTestHarness.TopLeftNode(parent, name, 0, 0, 400, 30);
        var back = row.SceneObject.AddComponent<Image>();
        TextLabel Label(string label) => UiTestHarness.TopLeftNode(row, label, 0, 0, 100, 30).SceneObject.AddComponent<TextLabel>();
        return (back, Label("Rank"), Label("Name"), Label("Points"));
    }

    public static UIRankingRow Plain(RectTransform parent)
    {
        var (back, rank, name, points) = Parts(parent, "Row");
        var row = back.SceneObject.AddComponent<UIRankingRow>();
        (row.backgroundImage, row.rankText, row.nameText, row.pointText) = (back, rank, name, points);
        return row;
    }

    /// <summary>A copy of a waiting template, as the lists make them: it wakes with its fields set.</summary>
    public static UIRankingRowDetailed Detailed(RectTransform parent)
    {
        var holder = UiTestHarness.TopLeftNode(parent, "Templates", 0, 0, 0, 0);
        holder.SceneObject.SetActive(false);
        var (back, rank, name, points) = Parts(holder, "DetailedRow");
        var button = UiTestHarness.TopLeftNode((RectTransform)back.Transform, "Profile", 300, 0, 80, 30).SceneObject.AddComponent<Button>();
        var row = back.SceneObject.AddComponent<UIRankingRowDetailed>();
        (row.backgroundImage, row.rankText, row.nameText, row.pointText) = (back, rank, name, points);
        (row.textOutline, row.profileButton) = (name.SceneObject.AddComponent<Outline>(), button);
        var copy = EngineObject.Instantiate(row, parent);
        copy.SceneObject.SetActive(true);
        return copy;
    }
}
