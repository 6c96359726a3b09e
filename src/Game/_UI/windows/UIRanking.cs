using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The older top-20 table by ship points, read straight from the server's store, so it shows
/// captains only where this program also hosts the server. A scene with the ranking window keeps
/// it switched off for good.
/// </summary>
public sealed class UIRanking : Behaviour
{
    public const string RetiredLine = "[UIRanking] Yeni UIRankingPanel sistemi bulundu, eski sistem devre dışı bırakıldı.";
    public const int Shown = 20;
    public static readonly Color OwnRowTint = new(1, 1, 0.5f, 0.3f);

    public KeyCode hotKey = KeyCode.L;
    public SceneObject? panel;
    public RectTransform? content;
    public UIRankingRow? rowPrefab;
    public UIRankingPanel? newRankingPanel;

    protected override void Start()
    {
        if (newRankingPanel == null) return;
        Log.Info(RetiredLine);
        Enabled = false;
    }

    protected override void Update()
    {
        if (newRankingPanel != null || panel == null) return;
        if (InputManager.GetKeyDown(hotKey)) panel.SetActive(!panel.ActiveSelf);
        if (panel.ActiveSelf) Rebuild();
    }

    void Rebuild()
    {
        if (content == null) return;
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            content.GetChild(i).SceneObject.SetActive(false);
            EngineObject.Destroy(content.GetChild(i).SceneObject);
        }
        // A pure client has no store: the table stays empty.
        if (rowPrefab == null || Zav.Game.Database.Database.singleton is not { IsReady: true } store) return;
        var own = Player.localPlayer?.Name;
        var position = 0;
        foreach (var captain in store.GetAllCharacters().OrderByDescending(c => c.shipPoint).Take(Shown))
        {
            position++;
            var row = EngineObject.Instantiate(rowPrefab, content);
            row.SceneObject.SetActive(true);
            if (row.rankText != null) row.rankText.Text = position.ToString(CultureInfo.InvariantCulture);
            if (row.nameText != null) row.nameText.Text = captain.name;
            if (row.pointText != null) row.pointText.Text = captain.shipPoint.ToString("N0", LocalizationManager.Culture);
            if (own != null && captain.name == own && row.SceneObject.GetComponent<Image>() is { } image) image.Color = OwnRowTint;
        }
    }
}
