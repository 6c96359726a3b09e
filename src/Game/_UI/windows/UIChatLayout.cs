/*
 * Assembles the object tree of the chat window and fills the fields of UIChat, which does the work
 * at run time. Build puts the component on the root and hangs the panel and the toggle button
 * beside each other under it, so hiding the panel leaves the button usable and UIChat still
 * updating. Tab, Rows and RowTemplate make the repeated pieces; the templates stay outside the
 * canvas until UIChat copies them into content for arriving lines.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the chat window in code in the HUD's lower-left corner above the menu bar: the tabs, the
/// scrolling rows, the input with its send and bubble buttons, the show/hide button, and one row
/// template per channel in its colour.
/// </summary>
public static class UIChatLayout
{
    /// <summary>
    /// The rows and the toggle button follow this width, but the input and its two buttons have
    /// fixed places ending at 374 + 58 = 432, which leaves a margin of 8 at 440; move them too when
    /// changing it.
    /// </summary>
    public const float Width = 440;
    public const float Height = 270;
    const float Margin = 10;
    const float BottomOffset = 72;
    const float RowFontSize = 15;
    static readonly Color PanelColor = new(0.05f, 0.07f, 0.08f, 0.82f);
    static readonly Color TabColor = new(0.55f, 0.45f, 0.28f, 1);
    static readonly Color RowsBackColor = new(0, 0, 0, 0.25f);

    public static readonly Color LocalRowColor = new(0.93f, 0.93f, 0.9f, 1);
    public static readonly Color WhisperRowColor = new(1f, 0.55f, 0.85f, 1);
    public static readonly Color PartyRowColor = new(0.45f, 0.85f, 1f, 1);
    public static readonly Color GuildRowColor = new(0.55f, 1f, 0.55f, 1);
    public static readonly Color InfoRowColor = new(1f, 0.72f, 0.35f, 1);

    public static UIChat Build(RectTransform canvas)
    {
        var root = UIChatModeration.Node(canvas, "ChatWindow", 0, 0, Width + 70, Height);
        root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Margin, BottomOffset), new Vector2(Width + 70, Height));
        var chat = root.SceneObject.AddComponent<UIChat>();

        var panel = UIChatModeration.Node(root, "Panel", 0, 0, Width, Height);
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;
        chat.panel = panel.SceneObject;
        chat.tabGlobalButton = Tab(panel, "chat_tab_all", 8);
        chat.tabFiloButton = Tab(panel, "chat_tab_fleet", 102);
        chat.tabGrupButton = Tab(panel, "chat_tab_party", 196);

        chat.scrollRect = Rows(panel, 8, 44, Width - 16, Height - 90);
        chat.content = chat.scrollRect.Content;

        // The offset of 232 (270 - 38) is passed negative here but positive to the buttons of the
        // same line, so the signs must not be made alike.
        var input = NavalUiWidgets.Input(panel, "MessageInput", UIChatModeration.T("chat_input_hint"), 8, -(Height - 38), 300, 32);
        input.TextComponent!.FontSize = 15;
        ((TextLabel)input.Placeholder!).FontSize = 15;
        input.Placeholder.SceneObject.AddComponent<LocalizedText>().key = "chat_input_hint";
        chat.messageInput = input;
        // The empty click handlers of the buttons and tabs are only placeholders: UIChat.Start
        // sets the real ones, and it finds the buttons through these fields.
        chat.sendButton = UIChatModeration.Button(panel, "chat_send", 312, Height - 38, 58, () => { });
        chat.sendShipButton = UIChatModeration.Button(panel, "chat_ship", 374, Height - 38, 58, () => { });
        chat.toggleButton = UIChatModeration.Button(root, "chat_toggle", Width + 6, Height - 38, 64, () => { });

        // Each channel needs its own template object, since UIChat tells fleet and group lines by
        // comparing template references; one shared by both would show their lines in both tabs.
        chat.localRowTemplate = RowTemplate("local", LocalRowColor);
        chat.whisperRowTemplate = RowTemplate("whisper", WhisperRowColor);
        chat.partyRowTemplate = RowTemplate("party", PartyRowColor);
        chat.guildRowTemplate = RowTemplate("guild", GuildRowColor);
        chat.infoRowTemplate = RowTemplate("info", InfoRowColor);
        // Only the panel and the button start hidden, not the root: UIChat.Update has to run to
        // show them once the local captain has a chat.
        panel.SceneObject.SetActive(false);
        chat.toggleButton.SceneObject.SetActive(false);
        return chat;
    }

    static Button Tab(RectTransform panel, string key, float x)
    {
        var tab = UIChatModeration.Button(panel, key, x, 6, 90, () => { });
        ((Image)tab.TargetGraphic!).Color = TabColor;
        return tab;
    }

    // A clipped column that grows with its rows (each sized by the window when it arrives); the newest row is at the bottom.
    static ScrollRect Rows(RectTransform panel, float x, float y, float w, float h)
    {
        var root = UIChatModeration.Node(panel, "Rows", x, y, w, h);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        var viewport = UIChatModeration.Node(root, "Viewport", 0, 0, w, h);
        viewport.Stretch();
        viewport.SceneObject.AddComponent<Image>().Color = RowsBackColor;
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UIChatModeration.Node(viewport, "Content", 0, 0, w, 0);
        // Anchored along the viewport's top edge with the pivot there too, the column takes the
        // viewport's width and grows downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(6, 6, 4, 4);
        column.Spacing = 2;
        // UIChat.FitRow gives each row its size once, from the column's width less the padding; a
        // layout group controlling the sizes would override that.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Inertia = false;
        return scroll;
    }

    // A row: wrapping rich text (the chat strips what players typed) that takes the clicks.
    static SceneObject RowTemplate(string channel, Color color)
    {
        var row = SceneObject.CreateDetached("ChatRow." + channel, new RectTransform());
        var text = row.AddComponent<TextLabel>();
        text.FontSize = RowFontSize;
        text.Color = color;
        text.WordWrap = true;
        text.RichText = true;
        text.Alignment = TextAnchor.UpperLeft;
        // Without this component UIChat could not filter the row by tab or remove it by message
        // id, as both skip rows that lack it.
        row.AddComponent<UIChatEntry>().text = text;
        return row;
    }
}
