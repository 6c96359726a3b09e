/*
 * Lays out the loading cover once and hands its widgets to a NavalLoadingScreen, which drives them
 * from then on. Build creates a separate canvas, puts the screen component on it, fills a panel
 * beneath it and returns with that panel switched off. Texts start empty and the bar at zero
 * width, since the component writes them once the cover shows. The manager is not set here;
 * LoginScene.Build assigns it afterwards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>Builds the loading screen on a canvas of its own above the sign-in screens and below the dialogs.</summary>
public static class LoadingScreenLayout
{
    public const int CanvasOrder = 500;
    const float BarWidth = 640;

    public static NavalLoadingScreen Build(UICharacterCreation creation)
    {
        var canvasObject = new SceneObject("LoadingCanvas", new RectTransform());
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        var root = (RectTransform)canvasObject.Transform;
        // The component sits on the canvas object, not on the panel it toggles, so its LateUpdate
        // keeps running while the panel is off and can switch it on again.
        var screen = canvasObject.AddComponent<NavalLoadingScreen>();
        screen.characterCreation = creation;
        var panel = NavalUiWidgets.Fill(root, "LoadingPanel");
        var backdrop = panel.SceneObject.AddComponent<Image>();
        backdrop.Sprite = UiArt.Get(UiArt.LoginBackdrop);
        // The backdrop takes the pointer, so clicks beside the cancel button do not fall through
        // to the sign-in screens.
        backdrop.RaycastTarget = true;
        screen.panel = panel.SceneObject;
        var column = NavalUiWidgets.Rect(panel, "Column", 0, 0, BarWidth, 360);
        column.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(BarWidth, 360));
        screen.dots = Centred(column, "Dots", 0, 30, 22);
        screen.dots.Color = NavalUiWidgets.GoldColor;
        screen.stageLabel = Centred(column, "Stage", -40, 30, 20);
        NavalUiWidgets.Sliced(NavalUiWidgets.Rect(column, "Track", 0, -84, BarWidth, 18), UiArt.AuthInput).RaycastTarget = false;
        var fill = NavalUiWidgets.Sliced(NavalUiWidgets.Rect(column, "Fill", 0, -84, BarWidth, 18), UiArt.AuthGold);
        fill.RaycastTarget = false;
        // Progress is drawn as horizontal scale: 0 is an empty bar and 1 covers the track, which
        // has the same rectangle.
        fill.RectTransform.LocalScale = new Vector3(0, 1, 1);
        screen.fill = fill.RectTransform;
        screen.stageCount = Centred(column, "Percent", -110, 28, 18);
        screen.tipTitle = Centred(column, "TipTitle", -164, 30, 20);
        screen.tipTitle.FontStyle = Engine.Text.FontStyle.Bold;
        screen.tipTitle.Color = NavalUiWidgets.GoldColor;
        screen.tipBody = Centred(column, "TipBody", -198, 60, 16);
        screen.tipBody.Color = NavalUiWidgets.MutedColor;
        // (640 - 220) / 2 = 210 centres the button in the column. Its caption stays blank until
        // ShowTipAndDots writes it.
        screen.cancel = NavalUiWidgets.Button(column, "CancelButton", "", (BarWidth - 220) / 2, -292, 220, 46, primary: false);
        panel.SceneObject.SetActive(false);
        return screen;
    }

    static TextLabel Centred(RectTransform column, string name, float y, float height, float size)
    {
        var label = NavalUiWidgets.Label(column, name, "", 0, y, BarWidth, height, size);
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }
}
