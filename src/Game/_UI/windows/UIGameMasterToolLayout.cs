/*
 * Creates the whole panel in one pass. Build adds the UIGameMasterTool component first, because
 * the click handlers bind to its methods; the builders then place widgets under the window or a
 * page and store them in the tool's fields. Tabs, pages, value rows and moderation buttons are
 * appended to lists, so the order of creation decides their index. Text, Button, Input and Toggle
 * wrap the shared widget helpers to give this panel its own sizes and label style. Nothing here
 * hides a page or the confirmation overlay; visibility is left to the tool.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the game-master panel in code on the HUD canvas: the target and reason rows, three tabs
/// (the figures and the world, the value rows, moderation), the status line and the confirmation
/// overlay. The value page gets the six rows every panel has had; the panel completes the seventh.
/// Nodes are placed from their parent's top-left corner, y downwards.
/// </summary>
public static class UIGameMasterToolLayout
{
    public const float Width = 840;
    public const float Height = 628;
    public const float PageWidth = 820;
    public const float PageHeight = 410;
    /// <summary>
    /// Pages start below the tab markers, which end at 132 + 34 + 3 = 169, and end at 174 + 410 =
    /// 584, just above the status line at 592. A change to PageHeight must keep that gap.
    /// </summary>
    const float PageTop = 174;
    const float RowHeight = 36;
    static readonly Color WindowColor = Color.FromBytes(14, 19, 21, 245);
    static readonly Color TitleColor = Color.FromBytes(33, 27, 18);
    static readonly Color PageColor = Color.FromBytes(20, 26, 28, 235);
    static readonly Color MarkerColor = Color.FromBytes(255, 221, 150);
    static readonly Color BackdropColor = new(0, 0, 0, 0.6f);

    /// <summary>The keys of the value rows the page is built with, in the order of the panel's fields.</summary>
    public static readonly string[] ValueRowKeys = ["gm_level", "gm_experience", "gm_elite_points", "gm_gold", "gm_pearls", "gm_mystic_crystals"];
    static readonly string[] TabKeys = ["gm_tab_overview", "gm_tab_values", "gm_tab_moderation"];
    /// <summary>
    /// Read by the index of UIGameMasterTool.Moderation, so both arrays need the same order, and a
    /// fifth action there without a key here would throw while the panel is built.
    /// </summary>
    static readonly string[] ModerationKeys = ["gm_action_Warp", "gm_action_Summon", "gm_action_Kill", "gm_action_Kick"];

    public static UIGameMasterTool Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var root = UIChatModeration.Node(canvas, "GameMasterTool", 0, 0, 0, 0);
        root.Stretch();
        var tool = root.SceneObject.AddComponent<UIGameMasterTool>();
        tool.parentCanvas = canvas;
        tool.shortcuts = shortcuts;
        var window = UIChatModeration.Node(root, "Window", 0, 0, Width, Height);
        // A little above the middle, clear of the menu bar on a 720-high screen.
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 16), new Vector2(Width, Height));
        window.SceneObject.AddComponent<Image>().Color = WindowColor;
        tool.panel = window.SceneObject;
        tool.windowRect = window;
        BuildTitle(tool, window);
        BuildTarget(tool, window);
        BuildTabs(tool, window);
        // Page appends to tool.pages, so these three calls must keep the order of TabKeys: tab
        // button, marker and page then share one index.
        BuildOverview(tool, Page(tool, window, "PageOverview"));
        BuildValues(tool, Page(tool, window, "PageValues"));
        BuildModeration(tool, Page(tool, window, "PageModeration"));
        tool.statusLabel = Text(window, "Status", 12, 592, 816, 28, 15);
        BuildConfirmation(tool, window);
        shortcuts.gameMasterPanel = window.SceneObject;
        // Comes after all builders, so the tool handed over already has its widgets.
        UIChatModeration.Install(tool);
        return tool;
    }

    static void BuildTitle(UIGameMasterTool tool, RectTransform window)
    {
        // The names the chat column looks for when it widens the window: the bar and its close button follow.
        var bar = UIChatModeration.Node(window, "WindowAddon", 0, 0, Width, 36);
        bar.SceneObject.AddComponent<Image>().Color = TitleColor;
        bar.SceneObject.AddComponent<UIWindow>();
        var title = Text(bar, "TitleText", 14, 4, 600, 28, 18, "gm_title");
        title.FontStyle = Engine.Text.FontStyle.Bold;
        title.Color = MarkerColor;
        UIChatModeration.Button(bar, "gm_close", Width - 96, 2, 88, tool.TogglePanel).SceneObject.Name = "ButtonClose";
    }

    static void BuildTarget(UIGameMasterTool tool, RectTransform window)
    {
        Text(window, "TargetIdLabel", 12, 44, 110, RowHeight, 15, "gm_target_id");
        tool.targetIdInput = Input(window, "TargetIdInput", "gm_target_id_hint", 126, 44, 160);
        tool.targetIdInput.CharacterLimit = 10;
        tool.inspectButton = Button(window, "gm_inspect", 294, 44, 120, tool.Inspect);
        tool.selfButton = Button(window, "gm_self", 420, 44, 120, tool.InspectSelf);
        tool.targetLabel = Text(window, "TargetLabel", 552, 44, 276, RowHeight, 15);
        Text(window, "ReasonLabel", 12, 88, 110, RowHeight, 15, "gm_reason");
        tool.reasonInput = Input(window, "ReasonInput", "gm_reason_hint", 126, 88, 702);
        // The limit comes from the same constant as the game-master rules, so the field cannot
        // drift from it.
        tool.reasonInput.CharacterLimit = Ops.PlayerGameMasterTool.MaximumReasonLength;
    }

    static void BuildTabs(UIGameMasterTool tool, RectTransform window)
    {
        for (var i = 0; i < TabKeys.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each tab
            // would call ShowTab(3), the value of i after the loop.
            var index = i;
            tool.tabButtons.Add(Button(window, TabKeys[i], 12 + 190 * i, 132, 184, () => tool.ShowTab(index)));
            // The marker covers the button's lowest edge: the button spans 132 to 168, the marker
            // 166 to 169. Both use the same x, 12, 202 and 392, which leaves 6 between tabs.
            var marker = UIChatModeration.Node(window, "TabMarker" + i, 12 + 190 * i, 166, 184, 3);
            marker.SceneObject.AddComponent<Image>().Color = MarkerColor;
            tool.tabMarkers.Add(marker.SceneObject);
        }
    }

    static RectTransform Page(UIGameMasterTool tool, RectTransform window, string name)
    {
        // 10 on either side of the 820 wide page adds up to the window's 840.
        var page = UIChatModeration.Node(window, name, 10, PageTop, PageWidth, PageHeight);
        page.SceneObject.AddComponent<Image>().Color = PageColor;
        tool.pages.Add(page.SceneObject);
        return page;
    }

    static void BuildOverview(UIGameMasterTool tool, RectTransform page)
    {
        tool.metricsLabel = Text(page, "Metrics", 18, 10, 784, 28, 15);
        tool.clockLabel = Text(page, "Clock", 18, 40, 784, 28, 15);
        var heading = Text(page, "WorldHeading", 18, 74, 784, 24, 15, "gm_world_heading");
        heading.Color = MarkerColor;
        tool.worldMapsLabel = Rows(page, "WorldMaps", 18, 100, 470, wrap: false);
        // An event's row (its name, end, objects and captains) is longer than the column is wide.
        tool.worldOthersLabel = Rows(page, "WorldOthers", 500, 100, 302, wrap: true);
    }

    static TextLabel Rows(RectTransform page, string name, float x, float y, float w, bool wrap)
    {
        // The height runs from y to 8 above the page's lower edge: for y = 100 it is 410 - 100 - 8
        // = 302. Text sets middle alignment and word wrap, so the lines below must follow it to
        // override them.
        var label = Text(page, name, x, y, w, PageHeight - y - 8, 12);
        label.Alignment = TextAnchor.UpperLeft;
        label.WordWrap = wrap;
        label.Overflow = TextOverflow.Ellipsis;
        return label;
    }

    static void BuildValues(UIGameMasterTool tool, RectTransform page)
    {
        tool.valuePage = page;
        for (var i = 0; i < ValueRowKeys.Length; i++)
        {
            // Rows, and the two labels under them, are all created at y 0. This method only hands
            // them to the tool, which needs valuePage, the rows and the labels to stack them.
            var row = UIChatModeration.Node(page, "ValueRow" + i, 0, 0, PageWidth, RowHeight);
            Text(row, "Label", 18, 0, 230, RowHeight, 15, ValueRowKeys[i]);
            // The empty hint is no "gm_" key, so Input uses it as it stands and attaches no
            // LocalizedText.
            tool.valueInputs.Add(Input(row, "Input", "", 258, 0, 366));
            // The click does nothing as built. The button shares its index with valueInputs and
            // valueRows, so whoever assigns the real action can find the input that belongs to it.
            tool.applyButtons.Add(Button(row, "gm_apply", 640, 0, 162, () => { }));
            tool.valueRows.Add(row);
        }
        var invincible = UIChatModeration.Node(page, "InvincibleRow", 0, 0, PageWidth, RowHeight);
        Text(invincible, "Label", 18, 0, 230, RowHeight, 15, "gm_invincible");
        // 4 above and 4 below the 28 high box centre it in the 36 high row.
        tool.invincibleToggle = Toggle(invincible, 258, 4);
        tool.invincibleApplyButton = Button(invincible, "gm_apply", 640, 0, 162, tool.ApplyInvincible);
        tool.invincibleRow = invincible;
        tool.limitsLabel = Text(page, "Limits", 18, 0, 784, 34, 14);
        tool.policyLabel = Text(page, "Policy", 18, 0, 784, 40, 13, "gm_policy");
        tool.policyLabel.Color = NavalUiWidgets.MutedColor;
    }

    static void BuildModeration(UIGameMasterTool tool, RectTransform page)
    {
        for (var i = 0; i < UIGameMasterTool.Moderation.Length; i++)
        {
            // Copied per pass, so each button confirms its own action.
            var action = UIGameMasterTool.Moderation[i];
            // Four buttons fit the page: they start at 18, 216, 414 and 612, are 188 wide with 10
            // between them, and the last ends at 800.
            tool.moderationButtons.Add(Button(page, ModerationKeys[i], 18 + 198 * i, 10, 188, () => tool.Confirm(action, 0)));
        }
        Text(page, "MinutesLabel", 18, 64, 230, RowHeight, 15, "gm_sanction_minutes");
        // The range is shown literally, not looked up, because it does not start with "gm_". It is
        // only a hint: six characters can hold a number above 43200, so the field itself does not
        // keep the range.
        tool.sanctionMinutesInput = Input(page, "MinutesInput", "1 – 43200", 258, 64, 150);
        tool.sanctionMinutesInput.CharacterLimit = 6;
        tool.muteButton = Button(page, "gm_action_MuteChat", 420, 64, 126, tool.Mute);
        tool.chatBanButton = Button(page, "gm_action_BanChat", 552, 64, 126, tool.ChatBan);
        tool.clearSanctionButton = Button(page, "gm_action_ClearChatSanctions", 684, 64, 118, () => tool.Confirm(GameMasterAction.ClearChatSanctions, 0));
        tool.sanctionLabel = Text(page, "SanctionLabel", 18, 106, 784, 28, 14);
        Text(page, "MessageLabel", 18, 170, 230, RowHeight, 15, "gm_message");
        tool.messageInput = Input(page, "MessageInput", "gm_message_hint", 18, 206, 784);
        // One character more than the maximum can be typed, so a text that is too long by one
        // still reaches the code that reads the field.
        tool.messageInput.CharacterLimit = Ops.PlayerGameMasterTool.MaximumMessageLength + 1;
        tool.broadcastButton = Button(page, "gm_action_Broadcast", 18, 252, 188, () => tool.Confirm(GameMasterAction.Broadcast, 0));
        tool.shutdownButton = Button(page, "gm_action_Shutdown", 614, 252, 188, () => tool.Confirm(GameMasterAction.Shutdown, 0));
    }

    static void BuildConfirmation(UIGameMasterTool tool, RectTransform window)
    {
        var overlay = UIChatModeration.Node(window, "Confirmation", 0, 0, Width, Height);
        // Stretched over the window rather than the canvas, so the backdrop dims the panel alone.
        overlay.Stretch();
        overlay.SceneObject.AddComponent<Image>().Color = BackdropColor;
        var box = UIChatModeration.Node(overlay, "Box", 0, 0, 600, 260);
        box.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 260));
        box.SceneObject.AddComponent<Image>().Color = TitleColor;
        tool.confirmationLabel = Text(box, "Message", 20, 16, 560, 170, 15);
        tool.confirmationLabel.Alignment = TextAnchor.UpperLeft;
        // The pair is centred in the 600 wide box: 120 free, 170, a gap of 20, 170, and 120 free
        // again.
        tool.confirmButton = Button(box, "gm_confirm_button", 120, 204, 170, tool.RunConfirmation);
        tool.cancelButton = Button(box, "gm_cancel", 310, 204, 170, tool.CancelConfirmation);
        tool.confirmationPanel = overlay.SceneObject;
    }

    // ---- widgets ----

    static TextLabel Text(RectTransform parent, string name, float x, float y, float w, float h, float size, string? key = null)
    {
        // With a key the label gets its text at once and a LocalizedText that carries the key.
        // Without one it starts empty and has no LocalizedText, which suits the labels the tool
        // writes itself, such as the status line.
        var label = UIChatModeration.Label(parent, key != null ? LocalizationManager.Get(key) : "", x, y, w, h, size);
        label.SceneObject.Name = name;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = true;
        if (key != null) label.SceneObject.AddComponent<LocalizedText>().key = key;
        return label;
    }

    static Button Button(RectTransform parent, string key, float x, float y, float w, Action click)
    {
        var button = UIChatModeration.Button(parent, key, x, y, w, click);
        ((RectTransform)button.Transform).SizeDelta = new Vector2(w, RowHeight);
        var label = button.GetComponentInChildren<TextLabel>()!;
        // Anchored to all four edges, with a size relative to the button: the label of a 120 x 36
        // button becomes 112 x 32.
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8, -4));
        return button;
    }

    static InputField Input(RectTransform parent, string name, string hintKey, float x, float y, float w)
    {
        var hint = hintKey.StartsWith("gm_", StringComparison.Ordinal) ? LocalizationManager.Get(hintKey) : hintKey;
        // This helper measures y upwards, unlike Node, hence the sign: a field 44 below the top is
        // passed as -44.
        var field = NavalUiWidgets.Input(parent, name, hint, x, -y, w, RowHeight);
        field.TextComponent!.FontSize = 15;
        var placeholder = (TextLabel)field.Placeholder!;
        placeholder.FontSize = 15;
        // Only a hint that was really looked up gets a LocalizedText; a literal one has no key to
        // look up again.
        if (hint != hintKey) placeholder.SceneObject.AddComponent<LocalizedText>().key = hintKey;
        ClientUiAudio.Attach(field.SceneObject);
        return field;
    }

    static Toggle Toggle(RectTransform parent, float x, float y)
    {
        var box = UIChatModeration.Node(parent, "Toggle", x, y, 28, 28);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = NavalUiWidgets.Sliced(box, UiArt.AuthInput);
        // Centred in the box, 6 + 16 + 6 = 28, and starting disabled. It becomes the toggle's
        // Graphic, the part that stands for the on state.
        var check = NavalUiWidgets.Solid(box, "Check", 6, -6, 16, 16, NavalUiWidgets.GoldColor);
        check.Enabled = false;
        toggle.Graphic = check;
        ClientUiAudio.Attach(box.SceneObject);
        return toggle;
    }
}
