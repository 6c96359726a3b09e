/*
 * Creates the event card's object tree and hands the parts that change to a UIGameEventHud through
 * its fields. Build places a holder on the root canvas, adds the component to it, then BuildCard
 * fills in the body, badge and gate panel. The card, badge and gate all start inactive, while the
 * holder stays active. Sizes inside are card units, which CardScale halves on the canvas, and
 * parts made later under the same parent draw over earlier ones.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the event card in code: the emblem art with the title band, the "!" badge and the gate
/// panel below, all under one button. The card sits before the windows so they draw above it.
/// </summary>
public static class GameEventHudLayout
{
    /// <summary>
    /// Looked up by exact name among the root canvas's children; without it the card is placed by
    /// the map strip, and with neither it stays where it was created.
    /// </summary>
    public const string WindowsMarker = "[--- Windows ---]";
    public const string EmblemArt = "UI/GameEventEmblem";
    public const string ClockArt = "UI/GameEventClock";
    // In the top right corner, just left of the minimap, whose frame takes the corner itself; the
    // gate panel reaches about 85 px right of the emblem.
    static readonly Vector2 CornerOffset = new(-320, -14);
    /// <summary>
    /// Scales everything under the holder, so the badge's 30 units become 15 on the canvas.
    /// </summary>
    const float CardScale = 0.5f;

    /// <summary>
    /// Returns null when headless, without a root canvas, or when that canvas already holds a card,
    /// even an inactive one. A null result therefore does not mean that no card exists.
    /// </summary>
    public static UIGameEventHud? Build(RectTransform? canvas, IEventJournal? journal)
    {
        if (World.Current.IsHeadless || canvas?.RootCanvas is not { } rootCanvas) return null;
        var parent = (RectTransform)rootCanvas.Transform;
        if (parent.SceneObject.GetComponentInChildren<UIGameEventHud>(includeInactive: true) != null) return null;
        var holder = NavalUiWidgets.Rect(parent, UIGameEventHud.ObjectName, 0, 0, 0, 0);
        holder.Set(Vector2.One, Vector2.One, Vector2.One, CornerOffset, UIGameEventHud.EmblemSize);
        holder.LocalScale = new Vector3(CardScale);
        // Taking the marker's index pushes the marker and what follows it one place on: with the
        // marker at 5, the card gets 5 and the marker 6.
        if (parent.Find(WindowsMarker) is { } marker) holder.SetSiblingIndex(marker.GetSiblingIndex());
        // Made by the journal once the HUD stands: back under the windows, just above the map strip.
        else if (parent.Find(MapHudLayout.HolderName) is { } mapHud) holder.SetSiblingIndex(mapHud.GetSiblingIndex() + 1);
        var hud = holder.SceneObject.AddComponent<UIGameEventHud>();
        hud.quests = journal;
        BuildCard(hud, holder);
        Log.Info("[GameEventHud] Event card ready.");
        return hud;
    }

    // The card's parts live under one child, so the component keeps running while the card is hidden.
    static void BuildCard(UIGameEventHud hud, RectTransform holder)
    {
        var card = NavalUiWidgets.Fill(holder, "Card");
        // Transparent, but it is what receives the taps: Picture and Label turn RaycastTarget off
        // on everything they make.
        var hit = card.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Colors = ColorBlock.AllStates(Color.White, fade: 0);
        button.OnClick.AddListener(hud.Tap);
        hud.root = card.SceneObject;
        hud.body = BuildBody(hud, card);
        hud.badge = BuildBadge(card);
        BuildGate(hud, card);
        card.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the art first and the band after it, so the texts lie over the emblem.
    /// </summary>
    static RectTransform BuildBody(UIGameEventHud hud, RectTransform card)
    {
        var body = NavalUiWidgets.Fill(card, "Body");
        var art = Picture(body, "Art", UiArt.Find(EmblemArt), Color.White);
        art.PreserveAspect = true;
        // Anchors outside 0..1 let the band overhang the body: it is 1.28 times as wide and half
        // as high, with 0.36 of the body's height below the lower edge.
        var band = Span(body, "TextBand", new Vector2(-0.14f, -0.36f), new Vector2(1.14f, 0.14f));
        Picture(band, "Clock", UiArt.Find(ClockArt), Color.White);
        hud.nameText = Label(band, "Title", new Vector2(0.1f, 0.72f), new Vector2(0.9f, 0.9f), UIGameEventHud.Gold, 13, 18);
        // Ends at 0.72 of the band's height, where the title begins, so the two texts do not
        // overlap.
        hud.timeText = Label(band, "Countdown", new Vector2(0.08f, 0.12f), new Vector2(0.92f, 0.72f), UIGameEventHud.MainText, 32, 48);
        return body;
    }

    static RectTransform BuildBadge(RectTransform card)
    {
        var badge = NavalUiWidgets.Rect(card, "Ready", 0, 0, 0, 0);
        // Both anchors meet at one point, so the badge keeps its fixed size, centred 86 % across
        // and up the card.
        badge.Set(new Vector2(0.86f), new Vector2(0.86f), new Vector2(0.5f), Vector2.Zero, new Vector2(30));
        Picture(badge, "Disc", GameEventHudSprites.Disc, Color.White);
        Label(badge, "Mark", Vector2.Zero, Vector2.One, Color.White, 16, 20).Text = "!";
        badge.SceneObject.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Builds the progress panel that hangs below the card. It is a child of the card, so it shows
    /// only while the card is active too.
    /// </summary>
    static void BuildGate(UIGameEventHud hud, RectTransform card)
    {
        var gate = NavalUiWidgets.Rect(card, "Gate", 0, 0, 0, 0);
        gate.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(308, 100));
        // Multiplies with CardScale to 0.9, so the 308 x 100 panel covers about 277 x 90 on the
        // canvas.
        gate.LocalScale = new Vector3(1.8f);
        Picture(gate, "Frame", GameEventHudSprites.Pill, new Color(0.05f, 0.09f, 0.12f, 0.9f));
        var track = Picture(Span(gate, "Track", new Vector2(0.2f, 0.33f), new Vector2(0.93f, 0.57f)), "Track", GameEventHudSprites.Pill, new Color(0.01f, 0.04f, 0.03f));
        var outline = track.SceneObject.AddComponent<Outline>();
        outline.EffectColor = UIGameEventHud.Gold;
        outline.EffectDistance = new Vector2(1, -1);
        // Must keep the same anchors as the track, or the bar would not line up with its groove.
        var fill = Picture(Span(gate, "Fill", new Vector2(0.2f, 0.33f), new Vector2(0.93f, 0.57f)), "Fill", GameEventHudSprites.Pill, UIGameEventHud.Gold);
        // Filled mode uncovers the pill along its length instead of squeezing it, so progress is
        // changed through the fill amount of hud.gateFill and not through the width.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        hud.gateFill = fill;
        hud.gateText = Label(gate, "GateTitle", new Vector2(0.06f, 0.65f), new Vector2(0.94f, 0.9f), UIGameEventHud.Gold, 14, 20);
        // Overlaps the bar on purpose of its anchors and is made after the fill, so the count
        // stays readable on top.
        hud.gateCountText = Label(gate, "GateCount", new Vector2(0.2f, 0.3f), new Vector2(0.93f, 0.63f), UIGameEventHud.MainText, 18, 26);
        hud.gateCaption = Label(gate, "GateCaption", new Vector2(0.2f, 0.08f), new Vector2(0.93f, 0.3f), UIGameEventHud.MainText, 12, 17);
        hud.gatePanel = gate.SceneObject;
        gate.SceneObject.SetActive(false);
    }

    /// <summary>
    /// With zero offset and zero size the anchors alone set the rectangle, as fractions of the
    /// parent: 0.2 to 0.93 of the 308 wide gate is about 225 units.
    /// </summary>
    static RectTransform Span(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var rect = NavalUiWidgets.Rect(parent, name, 0, 0, 0, 0);
        rect.Set(min, max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rect;
    }

    /// <summary>
    /// Puts the image on a new child that fills the parent, so an effect such as the track's
    /// outline belongs on the returned image's object.
    /// </summary>
    static Image Picture(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var image = NavalUiWidgets.Fill(parent, name).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Text shrinks from maxSize towards minSize to fit its span; as it never wraps, what is still
    /// too long ends in an ellipsis. Sizes are before scaling: 18 for the title is 9 on the canvas.
    /// </summary>
    static TextLabel Label(RectTransform parent, string name, Vector2 min, Vector2 max, Color color, float minSize, float maxSize)
    {
        var label = Span(parent, name, min, max).SceneObject.AddComponent<TextLabel>();
        label.Color = color;
        label.FontStyle = Zav.Engine.Text.FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.AutoSize = true;
        label.MinFontSize = minSize;
        label.MaxFontSize = maxSize;
        label.FontSize = maxSize;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.RaycastTarget = false;
        var outline = label.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.85f);
        outline.EffectDistance = new Vector2(0.28f * 4, -0.28f * 4);
        return label;
    }
}
