using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// The HUD's map pieces, built in code: the transfer button above the menu bar, the map-change
/// toast at the top, the current-map label and the cell text under the minimap, and the grid
/// rulers over the sea view; it registers the client's map presentation. The pieces sit on one
/// holder that is switched on only once they are wired, so each wakes up with its parts in place.
/// A dedicated server builds none of it.
/// </summary>
public static class MapHudLayout
{
    public const string HolderName = "MapHud";
    public const string TransferButtonName = "MapTransferButton";
    public const string TransferLabelKey = "ui_map_transfer";
    public const string ToastName = "MapChangeNotification";
    public const string MapInfoName = "MapInfoText";
    static readonly Color ToastColor = new(1, 0.85f, 0.28f, 1);

    public static SceneObject? Build(RectTransform canvas)
    {
        if (ClientSettings.IsHeadless) return null;
        var holder = NavalUiWidgets.Fill(canvas, HolderName);
        holder.SceneObject.SetActive(false);
        BuildTransferButton(holder);
        BuildToast(holder);
        BuildLabels(holder);
        BuildRulers(holder);
        holder.SceneObject.SetActive(true);
        MapPresentation.Registered = new ClientMapPresentation();
        return holder.SceneObject;
    }

    // Centred above the skill bar's top row, between the chat window and the skill bar's left end.
    static void BuildTransferButton(RectTransform holder)
    {
        var button = NavalUiWidgets.Button(holder, TransferButtonName, LocalizationManager.Get(TransferLabelKey), 0, 0, 0, 0, primary: true);
        ((RectTransform)button.Transform).Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 172), new Vector2(380, 44));
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 15;
        button.SceneObject.SetActive(false);
        holder.SceneObject.AddComponent<UIMapTransferButton>().button = button;
    }

    // Above the notice lines, under the top ruler.
    static void BuildToast(RectTransform holder)
    {
        var panel = NavalUiWidgets.Panel(holder, ToastName, 0, 0, 0, 0).RectTransform;
        panel.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(460, 60));
        panel.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var text = NavalUiWidgets.Label(panel, "Message", "", 0, 0, 0, 0, 28);
        text.RectTransform.Stretch();
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontStyle = Engine.Text.FontStyle.Bold;
        text.Color = ToastColor;
        var toast = holder.SceneObject.AddComponent<UIMapChangeNotification>();
        toast.panel = panel.SceneObject;
        toast.messageText = text;
    }

    // Below the minimap's frame at the top-right corner.
    static void BuildLabels(RectTransform holder)
    {
        var mapText = Corner(holder, MapInfoName, -252, 16, NavalUiWidgets.GoldColor);
        holder.SceneObject.AddComponent<UIMapInfo>().mapText = mapText;
        var cell = Corner(holder, "MapCoordinateText", -276, 16, NavalUiWidgets.TextColor);
        holder.SceneObject.AddComponent<UIMapping>().coordinate = cell;
    }

    static TextLabel Corner(RectTransform holder, string name, float y, float fontSize, Color colour)
    {
        var label = NavalUiWidgets.Label(holder, name, "", 0, 0, 0, 0, fontSize);
        label.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, y), new Vector2(208, 22));
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.Color = colour;
        return label;
    }

    static void BuildRulers(RectTransform holder)
    {
        var rulers = holder.SceneObject.AddComponent<UICoordinate>();
        rulers.topImg = Backdrop(holder, "TopRulerBackdrop", new Vector2(0, 1), Vector2.One, new Vector2(0, 24));
        rulers.sideImg = Backdrop(holder, "SideRulerBackdrop", Vector2.Zero, new Vector2(0, 1), new Vector2(40, 0));
        rulers.topRuler = Ruler(holder, "TopRuler");
        rulers.sideRuler = Ruler(holder, "SideRuler");
        rulers.columnLabels = Labels(rulers.topRuler, "Column", new Vector2(0.5f, 0.5f), TextAnchor.MiddleCenter);
        rulers.rowLabels = Labels(rulers.sideRuler, "Row", new Vector2(0, 0.5f), TextAnchor.MiddleLeft);
    }

    static Image Backdrop(RectTransform holder, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var strip = NavalUiWidgets.Rect(holder, name, 0, 0, 0, 0);
        strip.Set(anchorMin, anchorMax, new Vector2(0, 1), Vector2.Zero, size);
        var image = strip.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = new Color(0.05f, 0.1f, 0.14f, 0.5f);
        return image;
    }

    // Stretched over the screen with the pivot in the middle, so a label's anchored position is the local point it is given.
    static RectTransform Ruler(RectTransform holder, string name)
    {
        var ruler = NavalUiWidgets.Fill(holder, name);
        ruler.Pivot = new Vector2(0.5f);
        return ruler;
    }

    static TextLabel[] Labels(RectTransform ruler, string prefix, Vector2 pivot, TextAnchor alignment)
    {
        var labels = new TextLabel[MapGridCoordinates.Size];
        for (var i = 0; i < labels.Length; i++)
        {
            var label = NavalUiWidgets.Label(ruler, prefix + i, "", 0, 0, 0, 0, 14);
            label.FontStyle = Engine.Text.FontStyle.Bold;
            // The labels float over the sea without their backdrops: a dark edge keeps them readable on any water.
            label.SceneObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.8f);
            label.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), pivot, Vector2.Zero, new Vector2(28, 16));
            label.Alignment = alignment;
            label.WordWrap = false;
            label.Enabled = false;
            labels[i] = label;
        }
        return labels;
    }
}
