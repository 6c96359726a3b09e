/*
 * Wires up the trade and party interface when Build is called. The party window, invitation and
 * HUD come from UIPartyLayout, while the trade popup and trade window are laid out here. Both
 * trade builders start from a closed, centred frame made by Popup, attach their component to the
 * canvas's node, and store the frame and widgets in that component's fields. Trading calls Side
 * twice to get two matching halves. Inside a frame, x runs right from the left edge and y is
 * negative going down from the top.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the windows between captains in code on the HUD canvas: the trade request popup and the
/// trade window, then the party window (the bar's party button and P), the party HUD at the left
/// edge and the party invitation popup.
/// </summary>
public static class UITradePartyLayout
{
    /// <summary>
    /// The two sides fit the window exactly: 16 margin + 236 + 16 gap + 236 + 16 margin = 520.
    /// Changing either width shifts that gap.
    /// </summary>
    const float TradeWidth = 520, TradeHeight = 400;
    const float SideWidth = 236;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public sealed record Parts(UIPlayerTradeRequest Request, UIPlayerTrading Trading, UIParty Party, UIPartyHUD Hud, UIPartyInvite Invite);

    /// <summary>
    /// The party panel is handed over through partyPanel and the invitation through RegisterWindow;
    /// the two trade frames are given to the shortcuts in neither way. The record's arguments run
    /// left to right, so the request popup is created before the trade window and the HUD last.
    /// </summary>
    public static Parts Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var party = UIPartyLayout.Window(canvas);
        shortcuts.partyPanel = party.panel;
        var invite = UIPartyLayout.Invite(canvas);
        shortcuts.RegisterWindow(invite.panel!);
        return new Parts(Request(canvas), Trading(canvas), party, UIPartyLayout.Hud(canvas), invite);
    }

    /// <summary>A centred popup frame, closed.</summary>
    public static RectTransform Popup(RectTransform canvas, string name, float width, float height, float y)
    {
        var frame = NavalUiWidgets.Panel(canvas, name, 0, 0, width, height).RectTransform;
        // Replaces the placement given to Panel: anchors and pivot all sit at the centre, so y is
        // an offset from the middle of the canvas (120 for the request, 40 for the trade).
        frame.Set(Centre, Centre, Centre, new Vector2(0, y), new Vector2(width, height));
        frame.SceneObject.SetActive(false);
        return frame;
    }

    static UIPlayerTradeRequest Request(RectTransform canvas)
    {
        const float width = 360;
        var frame = Popup(canvas, "TradeRequestPopup", width, 170, 120);
        // The component goes on the canvas's node, not on the frame, so hiding the frame does not
        // deactivate the component that has to show it again.
        var popup = canvas.SceneObject.AddComponent<UIPlayerTradeRequest>();
        popup.panel = frame.SceneObject;
        var title = UIGuildWidgets.Keyed(frame, "Title", "ui_trade_request_title", 0, -14, width, 26, 18);
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = NavalUiWidgets.GoldColor;
        popup.nameText = UIWindowBuilder.Text(frame, "Requester", 0, -46, width, 28, 20);
        popup.nameText.Alignment = TextAnchor.MiddleCenter;
        // The name is shown literally, so markup characters in a captain's name cannot restyle the
        // popup.
        popup.nameText.RichText = false;
        UIGuildWidgets.Keyed(frame, "Hint", "ui_trade_request_hint", 0, -76, width, 22, 14).Alignment = TextAnchor.MiddleCenter;
        popup.acceptButton = UIGuildWidgets.Button(frame, "AcceptButton", "ui_trade_request_accept", 30, -112, 140, 40);
        // Starts at 360 - 170 = 190 and ends at 330, leaving the same 30 margin on the right as
        // the accept button has on the left.
        popup.declineButton = UIGuildWidgets.Button(frame, "DeclineButton", "ui_trade_request_decline", width - 170, -112, 140, 40, primary: false);
        return popup;
    }

    static UIPlayerTrading Trading(RectTransform canvas)
    {
        var frame = Popup(canvas, "PlayerTradeWindow", TradeWidth, TradeHeight, 40);
        var title = UIGuildWidgets.Keyed(frame, "Title", "ui_trade_title", 0, -10, TradeWidth, 28, 19);
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = NavalUiWidgets.GoldColor;
        var window = canvas.SceneObject.AddComponent<UIPlayerTrading>();
        window.panel = frame.SceneObject;
        var holder = UIWindowBuilder.TemplateHolder(frame);
        window.slotPrefab = UIPlayerTradingSlot.Create(holder, own: true);
        window.otherSlotPrefab = UIPlayerTradingSlot.Create(holder, own: false);
        (window.otherContent, window.otherStatusText, window.otherGoldInput) = Side(frame, "Other", "ui_trade_partner_offer", 16);
        // Side builds both gold fields alike, so the partner's is made display-only here; only the
        // captain's own can be typed in.
        window.otherGoldInput.ReadOnly = true;
        (window.myContent, window.myStatusText, window.myGoldInput) = Side(frame, "My", "ui_trade_my_offer", TradeWidth - 16 - SideWidth);
        window.myGoldInput.Text = "0";
        // The button row starts at -344, below the sides, which end at 46 + 280 = 326, and leaves
        // 16 under it. Across, the buttons span 16 to 166, 185 to 335 and 354 to 504.
        window.lockButton = UIGuildWidgets.Button(frame, "LockButton", "ui_trade_lock", 16, -TradeHeight + 56, 150, 40, primary: false);
        window.acceptButton = UIGuildWidgets.Button(frame, "AcceptButton", "ui_trade_accept", 185, -TradeHeight + 56, 150, 40);
        window.cancelButton = UIGuildWidgets.Button(frame, "CancelButton", "ui_trade_cancel", TradeWidth - 166, -TradeHeight + 56, 150, 40, primary: false);
        return window;
    }

    /// <summary>One side of the trade: its heading and state, the grid of offer slots, and the gold field.</summary>
    static (RectTransform content, TextLabel status, InputField gold) Side(RectTransform frame, string name, string headingKey, float x)
    {
        var side = NavalUiWidgets.Solid(frame, name + "Side", x, -46, SideWidth, 280, new Color(0, 0, 0, 0.22f)).RectTransform;
        UIGuildWidgets.Keyed(side, "Heading", headingKey, 10, -6, SideWidth - 20, 22, 15).Color = NavalUiWidgets.GoldColor;
        var status = UIWindowBuilder.Text(side, "Status", 10, -30, SideWidth - 20, 20, 14);
        status.Color = NavalUiWidgets.GoldColor;
        // The slot area ends at 56 + 120 = 176, above the gold label at 190; a taller grid would
        // run into the label and the field below it.
        var content = NavalUiWidgets.Rect(side, "Content", 10, -56, SideWidth - 20, 120);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(UIInventorySlot.Size, UIInventorySlot.Size);
        grid.Spacing = new Vector2(20, 8);
        UIGuildWidgets.Keyed(side, "GoldLabel", "ui_trade_gold", 10, -190, SideWidth - 20, 22, 14);
        var gold = NavalUiWidgets.Input(side, "GoldInput", "0", 10, -216, SideWidth - 20, 40);
        gold.TextComponent!.Color = NavalUiWidgets.GoldColor;
        return (content, status, gold);
    }
}
