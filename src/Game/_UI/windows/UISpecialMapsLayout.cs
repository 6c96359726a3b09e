using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The special map's window ("SpecialMapWindow": picture, description, fragments and their bar,
/// status and the enter button) and its wave strip ("SpecialMapHud", at the top of the screen, with
/// the cancel or leave button), under one node that stays active so the strip follows the run
/// while the window is closed. The window is one of the bar's windows; a dedicated server builds none of it.
/// </summary>
public static class UISpecialMapsLayout
{
    public const string WindowName = "SpecialMapWindow";
    public const string StripName = "SpecialMapHud";
    const float Width = 600;
    const float Height = 560;
    const float Margin = 20;
    static readonly Color BarBack = new(0, 0, 0, 0.45f);

    public static UISpecialMaps? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return null;
        var holder = NavalUiWidgets.Fill(canvas, "SpecialMaps");
        var maps = holder.SceneObject.AddComponent<UISpecialMaps>();
        BuildWindow(holder, maps);
        BuildStrip(holder, maps);
        shortcuts.RegisterWindow(maps.mapPanel!);
        return maps;
    }

    static void BuildWindow(RectTransform holder, UISpecialMaps maps)
    {
        var window = UIWindowBuilder.Window(holder, WindowName, "dodur_special_maps", 0, 0, Width, Height);
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(Width, Height));
        window.SceneObject.AddComponent<UIScaleToFit>();
        var titleLabel = window.Find("Title/TitleText")!.SceneObject;
        EngineObject.DestroyImmediate(titleLabel.GetComponent<Model.Localization.LocalizedText>());
        maps.title = titleLabel.GetComponent<TextLabel>();
        maps.closeButton = window.Find("ButtonClose")!.SceneObject.GetComponent<Button>();
        var picture = NavalUiWidgets.Rect(window, "MapImage", Margin, -44, Width - 2 * Margin, 210).SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        maps.mapImage = picture;
        maps.description = NavalUiWidgets.Label(window, "Description", "", Margin, -262, Width - 2 * Margin, 56, 15);
        var icon = NavalUiWidgets.Rect(window, "FragmentImage", Margin, -324, 40, 40).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        maps.fragmentImage = icon;
        maps.fragmentText = UIWindowBuilder.Text(window, "FragmentText", Margin + 52, -324, Width - 2 * Margin - 52, 40, 18);
        maps.progress = ProgressBar(window, "FragmentProgress", Margin, -374, Width - 2 * Margin, 16);
        var status = NavalUiWidgets.Label(window, "StatusText", "", Margin, -400, Width - 2 * Margin, 64, 17);
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = NavalUiWidgets.GoldColor;
        maps.statusText = status;
        var enter = NavalUiWidgets.Button(window, "EnterButton", "", (Width - 220) / 2, -476, 220, 56, primary: false);
        maps.enterButton = enter;
        maps.enterLabel = enter.GetComponentInChildren<TextLabel>(includeInactive: true);
        maps.enterLabel!.FontSize = 21;
        maps.enterLabel.FontStyle = Engine.Text.FontStyle.Bold;
        maps.mapPanel = window.SceneObject;
    }

    /// <summary>A dark bar whose gold fill grows from the left as its horizontal scale rises to 1.</summary>
    public static Image ProgressBar(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var back = NavalUiWidgets.Solid(parent, name, x, y, width, height, BarBack);
        var fill = NavalUiWidgets.Rect(back.RectTransform, "Fill", 0, 0, 0, 0);
        fill.Set(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = fill.SceneObject.AddComponent<Image>();
        image.Color = NavalUiWidgets.GoldColor;
        image.RaycastTarget = false;
        fill.LocalScale = new Vector3(0, 1, 1);
        return image;
    }

    // Under the top's notices and map-change toast, which would otherwise cover it.
    static void BuildStrip(RectTransform holder, UISpecialMaps maps)
    {
        const float width = 560, height = 48;
        var strip = NavalUiWidgets.Panel(holder, StripName, 0, 0, 0, 0).RectTransform;
        strip.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(width, height));
        var text = UIWindowBuilder.Text(strip, "WaveText", 14, 0, width - 190, height, 17);
        text.Color = NavalUiWidgets.GoldColor;
        text.FontStyle = Engine.Text.FontStyle.Bold;
        maps.waveText = text;
        var leave = NavalUiWidgets.Button(strip, "LeaveButton", "", width - 170, -6, 160, height - 12, primary: true);
        maps.leaveButton = leave;
        maps.leaveLabel = leave.GetComponentInChildren<TextLabel>(includeInactive: true);
        maps.leaveLabel!.FontSize = 16;
        maps.waveHud = strip.SceneObject;
        strip.SceneObject.SetActive(false);
    }
}
