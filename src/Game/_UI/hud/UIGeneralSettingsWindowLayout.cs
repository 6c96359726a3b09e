/*
 * Builds the profile window once, closed. Build makes the panel and passes it to Header, Ship and
 * Fleet, which add widgets at fixed offsets and store in the window component the ones that change
 * later, then to Stats, which returns its grid. Offsets run right and down from the parent's
 * corner, so y is negative. No player data is written here, only captions, the title key and the
 * default logo.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the profile window in code: the header (name, fleet, id, experience), the ship's picture
/// and name, the fleet's logo and name, and the grid of seven statistic rows with their "Title" and
/// "Value" texts. The bar's profile button opens it; it stands in the middle of the screen.
/// </summary>
public static class UIGeneralSettingsWindowLayout
{
    public const string TitleKey = "ui_profile_title";
    public const string DefaultLogoSprite = "NavalUI/FleetEmblem";
    public const float Width = 480;
    public const float Height = 384;
    /// <summary>
    /// Distance from one statistic row to the next; a row's box is 2 less, which leaves the gap
    /// between neighbours.
    /// </summary>
    const float RowHeight = 30;
    static readonly Color RowColor = new(0.05f, 0.08f, 0.1f, 0.7f);
    static readonly Color PictureBack = new(0, 0, 0, 0.3f);

    /// <summary>
    /// The parts come before the activation at the end, because waking the component needs the
    /// fields they set.
    /// </summary>
    public static UIGeneralSettingsWindow Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var panel = UIWindowBuilder.Window(canvas, "ProfileWindow", TitleKey, 0, 0, Width, Height);
        var window = panel.SceneObject.AddComponent<UIGeneralSettingsWindow>();
        window.panel = panel.SceneObject;
        Header(panel, window);
        Ship(panel, window);
        Fleet(panel, window);
        window.statsGrid = Stats(panel);
        // Relies on the window builder having made a child named ButtonClose; without one this
        // line throws.
        window.closeButton = panel.Find("ButtonClose")!.SceneObject.GetComponent<Button>();
        shortcuts.profilePanel = panel.SceneObject;
        // Woken once with its fields set, so that it claims the singleton and keeps its default logo before the first opening.
        panel.SceneObject.SetActive(true);
        panel.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// Two columns: name and fleet take x 20 to 310, id and experience 320 to 460, leaving 20 at
    /// the right of the 480 wide panel. Captions are 18 high, so a value starts 18 below its
    /// caption (-40, then -58).
    /// </summary>
    static void Header(RectTransform panel, UIGeneralSettingsWindow window)
    {
        window.usernameText = UIWindowBuilder.Text(panel, "UsernameText", 20, -42, 290, 30, 22);
        window.usernameText.FontStyle = Engine.Text.FontStyle.Bold;
        window.usernameText.Color = NavalUiWidgets.GoldColor;
        window.fleetText = UIWindowBuilder.Text(panel, "FleetText", 20, -74, 290, 22, 15);
        window.fleetText.Color = NavalUiWidgets.MutedColor;
        Caption(panel, "IdCaption", "ui_profile_id", 320, -40, 140);
        window.idText = UIWindowBuilder.Text(panel, "IdText", 320, -58, 140, 22, 16);
        Caption(panel, "ExperienceCaption", "ui_profile_experience", 320, -82, 140);
        window.experienceText = UIWindowBuilder.Text(panel, "ExperienceText", 320, -100, 140, 22, 16);
        NavalUiWidgets.Solid(panel, "Rule", 16, -130, Width - 32, 1, NavalUiWidgets.GoldColor with { A = 0.5f });
    }

    static void Ship(RectTransform panel, UIGeneralSettingsWindow window)
    {
        var back = NavalUiWidgets.Solid(panel, "ShipPicture", 20, -144, 160, 110, PictureBack);
        window.shipImage = NavalUiWidgets.Rect(back.RectTransform, "ShipImage", 4, -4, 152, 102).SceneObject.AddComponent<Image>();
        window.shipImage.PreserveAspect = true;
        window.shipImage.RaycastTarget = false;
        // No sprite is set here, so the image starts off and has to be enabled once it has one.
        window.shipImage.Enabled = false;
        window.shipNameText = UIWindowBuilder.Text(panel, "ShipNameText", 20, -258, 160, 22, 14);
        window.shipNameText.Alignment = TextAnchor.MiddleCenter;
    }

    static void Fleet(RectTransform panel, UIGeneralSettingsWindow window)
    {
        Caption(panel, "FleetCaption", "ui_profile_fleet", 20, -290, 160);
        window.guildLogoImage = NavalUiWidgets.Rect(panel, "GuildLogo", 20, -312, 44, 44).SceneObject.AddComponent<Image>();
        window.guildLogoImage.Sprite = UiArt.Get(DefaultLogoSprite);
        window.guildLogoImage.PreserveAspect = true;
        window.guildLogoImage.RaycastTarget = false;
        window.guildNameText = UIWindowBuilder.Text(panel, "GuildNameText", 70, -312, 110, 44, 14);
        window.guildNameText.WordWrap = true;
    }

    static RectTransform Stats(RectTransform panel)
    {
        Caption(panel, "StatsCaption", "ui_profile_stats", 200, -140, 260);
        // The height is fixed at seven rows, 210 units, and ends at -374 inside the 384 high
        // panel. The loop follows StatTitles instead, so a change in its length needs this number
        // changed too.
        var grid = NavalUiWidgets.Rect(panel, "StatsGrid", 200, -164, 260, 7 * RowHeight);
        for (var i = 0; i < UIGeneralSettingsWindow.StatTitles.Length; i++)
        {
            // Row 0 sits at the top of the grid, row 3 at -90. The child names repeat from row to
            // row, so they identify a text only within its own row.
            var row = NavalUiWidgets.Solid(grid, "Stat" + i, 0, -i * RowHeight, 260, RowHeight - 2, RowColor).RectTransform;
            UIWindowBuilder.Text(row, "Title", 8, 0, 160, RowHeight - 2, 14);
            var value = UIWindowBuilder.Text(row, "Value", 168, 0, 84, RowHeight - 2, 14);
            value.Alignment = TextAnchor.MiddleRight;
            value.Color = NavalUiWidgets.GoldColor;
        }
        return grid;
    }

    /// <summary>
    /// Sets the text at once and leaves the same key on a LocalizedText, which ties the caption to
    /// its translation.
    /// </summary>
    static void Caption(RectTransform panel, string name, string key, float x, float y, float width)
    {
        var label = UIWindowBuilder.Text(panel, name, x, y, width, 18, 12);
        label.Text = LocalizationManager.Get(key);
        label.Color = NavalUiWidgets.MutedColor;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
    }
}
