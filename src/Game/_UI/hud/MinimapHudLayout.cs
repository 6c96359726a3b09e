using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// What the minimap panel carries over its picture: the press-and-drag look with the view frame
/// and the route markers, the radar's blips, and the camera's zoom slider below the map labels.
/// </summary>
public static class MinimapHudLayout
{
    public const string ViewFrameName = "MinimapViewFrame";
    public const string ZoomPanelName = "CameraZoom";
    public static readonly Color ViewFrameColor = new(1f, 0.95f, 0.75f, 0.9f);
    const int FramePixels = 8;
    const int FrameBorder = 2;
    const float ZoomWidth = 208, ZoomHeight = 26, ZoomBelowPanel = 58, WordWidth = 44;

    /// <summary>Fills the panel; returns the zoom strip, which the minimap shows on the desktop layout only.</summary>
    public static SceneObject Build(RectTransform panel, RawImage picture, Camera minimapCamera)
    {
        QuestRouteMagicRing.Install();
        var interaction = picture.SceneObject.AddComponent<UIMinimapInteraction>();
        interaction.minimapCamera = minimapCamera;
        interaction.minimapRawImage = picture;
        interaction.viewportRect = ViewFrame(picture.RectTransform);
        var radar = panel.SceneObject.AddComponent<UIRadarSystem>();
        radar.minimapCamera = minimapCamera;
        radar.minimapRawImage = picture;
        return BuildZoom(panel);
    }

    // A thin light outline; sliced, so its border stays two pixels wide at any size.
    static RectTransform ViewFrame(RectTransform picture)
    {
        var rect = NavalUiWidgets.Rect(picture, ViewFrameName, 0, 0, 0, 0);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = OutlineSprite.Value;
        image.Type = ImageType.Sliced;
        image.Color = ViewFrameColor;
        image.RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return rect;
    }

    static readonly Lazy<Sprite> OutlineSprite = new(() =>
    {
        var pixels = new Color[FramePixels * FramePixels];
        for (var y = 0; y < FramePixels; y++)
            for (var x = 0; x < FramePixels; x++)
            {
                var edge = x < FrameBorder || y < FrameBorder || x >= FramePixels - FrameBorder || y >= FramePixels - FrameBorder;
                pixels[y * FramePixels + x] = edge ? Color.White : new Color(1, 1, 1, 0);
            }
        return UiGeometry.SpriteFromPixels(FramePixels, FramePixels, pixels, new Vector4(FrameBorder), "minimap view frame");
    });

    // A strip of the panel hanging below it, under the map's name and cell labels, so it shows and hides with it.
    static SceneObject BuildZoom(RectTransform panel)
    {
        var strip = NavalUiWidgets.Panel(panel, ZoomPanelName, 0, 0, 0, 0).RectTransform;
        strip.Set(new Vector2(1, 0), new Vector2(1, 0), Vector2.One, new Vector2(0, -ZoomBelowPanel), new Vector2(ZoomWidth, ZoomHeight));
        Word(strip, "Out", "ui_camera_zoom_out", 0, TextAnchor.MiddleCenter);
        Word(strip, "In", "ui_camera_zoom_in", ZoomWidth - WordWidth, TextAnchor.MiddleCenter);
        var slider = Slider(strip);
        var zoom = strip.SceneObject.AddComponent<UICameraZoom>();
        zoom.zoomSlider = slider;
        return strip.SceneObject;
    }

    static void Word(RectTransform strip, string name, string key, float x, TextAnchor alignment)
    {
        var label = NavalUiWidgets.Label(strip, name, LocalizationManager.Get(key), x, 0, WordWidth, ZoomHeight, 12);
        label.Alignment = alignment;
        label.Color = NavalUiWidgets.MutedColor;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
    }

    static Slider Slider(RectTransform strip)
    {
        var track = NavalUiWidgets.Solid(strip, "Slider", WordWidth, -(ZoomHeight - 6) / 2, ZoomWidth - 2 * WordWidth, 6, new Color(0.05f, 0.08f, 0.1f, 0.9f));
        track.RaycastTarget = true;
        var fill = NavalUiWidgets.Solid(track.RectTransform, "Fill", 0, 0, 0, 0, NavalUiWidgets.GoldColor.WithAlpha(0.6f));
        fill.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = NavalUiWidgets.Solid(track.RectTransform, "Handle", 0, 0, 0, 0, NavalUiWidgets.GoldColor);
        handle.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8, 16));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }
}
