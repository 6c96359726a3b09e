/*
 * Builds the portrait and the profile card under the given canvas and returns the two components
 * that drive them. Build makes the card first, because the portrait's click handler needs it.
 * UIPortrait and UIProfile are added to the canvas object, not to the panels they control, so they
 * stay active while those panels are hidden. The card's open state is nothing but its panel's
 * active flag, which the portrait and the close button both change.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The head of the status column built in code: the captain's portrait in the top-left corner
/// beside the health box, and under both his profile card, which a click on the portrait opens
/// and closes.
/// </summary>
public static class UICaptainStatusLayout
{
    public const float PortraitSize = 96;
    /// <summary>Where the status box begins, right of the portrait.</summary>
    public const float StatusLeft = 12 + PortraitSize + 6;
    /// <summary>
    /// Comes to 362. With the card starting at 12, its right edge lies at 374, which is 260 past
    /// StatusLeft.
    /// </summary>
    public const float CardWidth = StatusLeft + 260 - 12;
    const float RowHeight = 20;
    /// <summary>
    /// Distance from the card's top to the first row, leaving room for the captain's name and
    /// guild.
    /// </summary>
    const float CardTop = 58;
    static readonly Color PanelColor = new(0.06f, 0.1f, 0.12f, 0.92f);

    /// <summary>
    /// One entry per line of the card: object name, caption key, and the UIProfile field that
    /// receives the value label. The card's height follows the number of entries, so a new line
    /// needs just an entry here and a field to bind.
    /// </summary>
    static readonly (string name, string key, Action<UIProfile, TextLabel> bind)[] CardRows =
    [
        ("Level", "ui_card_level", (c, t) => c.levelText = t),
        ("Experience", "ui_profile_experience", (c, t) => c.experienceText = t),
        ("PlayerId", "ui_profile_id", (c, t) => c.playerIdText = t),
        ("ShipPoints", "ui_card_ship_points", (c, t) => c.shipPointsText = t),
        ("SunkPlayers", "ui_card_sunk_players", (c, t) => c.sunkPlayersText = t),
        ("SunkNpcs", "ui_card_sunk_npcs", (c, t) => c.sunkNpcsText = t),
        ("MonsterKills", "ui_card_monster_kills", (c, t) => c.monsterKillsText = t),
        ("TotalDamage", "ui_card_total_damage", (c, t) => c.totalDamageText = t),
        ("Medals", "ui_card_medals", (c, t) => c.medalsText = t),
    ];

    public static (UIPortrait portrait, UIProfile card) Build(RectTransform canvas)
    {
        var card = Card(canvas);
        return (Portrait(canvas, card), card);
    }

    static UIPortrait Portrait(RectTransform canvas, UIProfile card)
    {
        var frame = NavalUiWidgets.Rect(canvas, "Portrait", 0, 0, PortraitSize, PortraitSize);
        var corner = new Vector2(0, 1);
        // Measured from the canvas's top-left corner, where y runs downwards as negative numbers.
        frame.Set(corner, corner, corner, new Vector2(12, -12), new Vector2(PortraitSize));
        var back = frame.SceneObject.AddComponent<Image>();
        back.Color = PanelColor;
        var button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // Reads the panel's state at the click, so it still toggles correctly after the card was
        // closed with its own button.
        button.OnClick.AddListener(() => card.panel?.SetActive(!card.panel.ActiveSelf));
        var portrait = canvas.SceneObject.AddComponent<UIPortrait>();
        portrait.panel = frame.SceneObject;
        portrait.image = NavalUiWidgets.Rect(frame, "Image", 4, -4, PortraitSize - 8, PortraitSize - 8).SceneObject.AddComponent<Image>();
        portrait.image.RaycastTarget = false;
        // The frame starts hidden; UIPortrait holds it as its panel.
        frame.SceneObject.SetActive(false);
        return portrait;
    }

    static UIProfile Card(RectTransform canvas)
    {
        // With nine rows this is 58 + 9 * 20 + 10 = 248; the last row ends at 238.
        var height = CardTop + CardRows.Length * RowHeight + 10;
        var rect = NavalUiWidgets.Rect(canvas, "ProfileCard", 0, 0, CardWidth, height);
        var corner = new Vector2(0, 1);
        // The top edge is at 114 down, 6 below the portrait, and the left edges line up.
        rect.Set(corner, corner, corner, new Vector2(12, -(12 + PortraitSize + 6)), new Vector2(CardWidth, height));
        rect.SceneObject.AddComponent<Image>().Color = PanelColor;
        var card = canvas.SceneObject.AddComponent<UIProfile>();
        card.panel = rect.SceneObject;
        card.shipImage = NavalUiWidgets.Rect(rect, "ShipImage", 8, -8, 64, 64).SceneObject.AddComponent<Image>();
        card.shipImage.RaycastTarget = false;
        card.shipNameText = Small(rect, "ShipNameText", -74);
        card.shipGuildText = Small(rect, "ShipGuildText", -88);
        // 240 wide from 82, so the name ends at 322, short of the close button at 330.
        card.usernameText = UIWindowBuilder.Text(rect, "UsernameText", 82, -6, CardWidth - 122, 26, 18);
        card.usernameText.FontStyle = Engine.Text.FontStyle.Bold;
        card.usernameText.Color = NavalUiWidgets.GoldColor;
        card.guildNameText = UIWindowBuilder.Text(rect, "GuildNameText", 82, -32, CardWidth - 122, 20, 14);
        card.guildNameText.Color = NavalUiWidgets.MutedColor;
        var close = NavalUiWidgets.Button(rect, "ButtonClose", "X", CardWidth - 32, -4, 26, 24, primary: false);
        close.OnClick.AddListener(() => rect.SceneObject.SetActive(false));
        for (var i = 0; i < CardRows.Length; i++)
        {
            var (name, key, bind) = CardRows[i];
            var y = -(CardTop + i * RowHeight);
            var caption = UIWindowBuilder.Text(rect, name + "Caption", 82, y, 150, RowHeight, 13);
            caption.Text = LocalizationManager.Get(key);
            caption.Color = NavalUiWidgets.MutedColor;
            caption.SceneObject.AddComponent<LocalizedText>().key = key;
            // Starts where the 150-wide caption ends, at 232, and stops 10 before the card's right
            // edge. It is left empty here for UIProfile to fill.
            var value = UIWindowBuilder.Text(rect, name + "Text", 232, y, CardWidth - 242, RowHeight, 13);
            value.Alignment = TextAnchor.MiddleRight;
            bind(card, value);
        }
        // Hidden last, once the labels are bound; the first click on the portrait opens it.
        rect.SceneObject.SetActive(false);
        return card;
    }

    static TextLabel Small(RectTransform card, string name, float y)
    {
        var label = UIWindowBuilder.Text(card, name, 4, y, 72, 14, 10);
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }
}
