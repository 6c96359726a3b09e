/*
 * Assembles the four NPC windows from widget helpers and wires their parts into the behaviours
 * that run them. Build creates them in turn, wraps them with the inventory and shortcuts in a
 * UINpcWindows, and publishes that through NpcWindows.Registered once all of them exist. Area and
 * KeyedButton hold the pieces that recur, so the buy and sell rows share one geometry. Positions
 * are offsets from a panel's upper left, with y growing more negative downwards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// Builds the NPC windows in code at the HUD's upper left (the dialogue, the shop, the quest board
/// and the revival desk) and registers them as the world's NPC windows.
/// </summary>
public static class UINpcWindowsLayout
{
    /// <summary>
    /// The four windows share this corner, so they cover one another when open together.
    /// </summary>
    const float X = 10;
    const float Y = -70;

    public static UINpcWindows Build(RectTransform canvas, UIInventory inventory, UIShortcuts shortcuts)
    {
        var windows = new UINpcWindows(Dialogue(canvas), Trading(canvas), Quests(canvas), Revive(canvas), inventory, shortcuts);
        NpcWindows.Registered = windows;
        return windows;
    }

    static UINpcDialogue Dialogue(RectTransform canvas)
    {
        var panel = UIWindowBuilder.Window(canvas, "NpcDialogueWindow", "ui_npc_dialogue_title", X, Y, 360, 300);
        // The behaviour sits on the canvas and not on the panel it controls, so hiding the panel
        // leaves the behaviour's own object active. The other three windows are built the same
        // way.
        var dialogue = canvas.SceneObject.AddComponent<UINpcDialogue>();
        dialogue.panel = panel.SceneObject;
        dialogue.welcomeText = NavalUiWidgets.Label(panel, "WelcomeText", "", 14, -40, 332, 90, 15);
        dialogue.welcomeText.Alignment = TextAnchor.UpperLeft;
        var offers = NavalUiWidgets.Rect(panel, "Offers", 40, -136, 280, 156);
        var column = offers.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        // The column neither resizes nor stretches its children, so offers keep their 280 by 34.
        // Four of them with gaps of 6 take 4 * 34 + 3 * 6 = 154 of the 156 available; a fifth
        // would run past the area.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        dialogue.offerPanel = offers;
        var template = NavalUiWidgets.Button(UIWindowBuilder.TemplateHolder(panel), "Offer", "", 0, 0, 280, 34, primary: true);
        var size = template.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = 280;
        size.PreferredHeight = 34;
        // Inactive children are included so that the label is found even when the template is not
        // active.
        template.GetComponentInChildren<TextLabel>(includeInactive: true)!.FontSize = 16;
        dialogue.offerButtonPrefab = template;
        return dialogue;
    }

    static UINpcTrading Trading(RectTransform canvas)
    {
        const float width = 400;
        var panel = UIWindowBuilder.Window(canvas, "NpcTradingWindow", "ui_npc_trading_title", X, Y, width, 440);
        var shop = canvas.SceneObject.AddComponent<UINpcTrading>();
        shop.panel = panel.SceneObject;
        // Subtracting 28 from the width leaves a margin of 14 on both sides. The list ends at
        // -170, 12 above the buy title.
        var list = UIWindowBuilder.List(panel, "Wares", 14, -40, width - 28, 130, new Vector2(UIInventorySlot.Size), 6);
        shop.content = list.Content;
        shop.slotPrefab = UINpcTradingSlot.Create(UIWindowBuilder.TemplateHolder(panel));
        (shop.buySlot, shop.buyAmountInput, shop.buyCostsText, shop.buyButton) = Area(panel, "Buy", "ui_npc_trading_buy", -182, "NpcBuySlot");
        (shop.sellSlot, shop.sellAmountInput, shop.sellCostsText, shop.sellButton) = Area(panel, "Sell", "ui_npc_trading_sell", -270, PlayerNpcTrading.SellSlotTag);
        // The sell row's button ends at -338 and this one spans -370 to -410, inside the window's
        // height of 440. Moving either row means checking these sums again.
        shop.repairButton = KeyedButton(panel, "Repair", "ui_npc_trading_repair", 14, -370, width - 28, 40);
        return shop;
    }

    // A slot, the amount field, the price and the action button in one row.
    static (UIInventorySlot, InputField, TextLabel, Button) Area(RectTransform panel, string name, string key, float y, string tag)
    {
        var title = UIWindowBuilder.Text(panel, name + "Title", 14, y, 200, 20, 14);
        title.Text = LocalizationManager.Get(key);
        title.SceneObject.AddComponent<LocalizedText>().key = key;
        var slot = UIInventorySlot.Create(panel, tag, 14, y - 22);
        slot.SceneObject.Name = "0";
        // The slot, the cost of "0" and the locked button match the state ClearArea produces, so
        // the row looks empty before the first refresh.
        UINpcTrading.ClearSlot(slot);
        // Across the row the field spans 76 to 166, the costs 176 to 266 and the button 272 to
        // 386, which leaves the margin of 14 in a window 400 wide.
        var input = NavalUiWidgets.Input(panel, name + "Amount", "1", 76, y - 30, 90, 36);
        input.SetTextWithoutNotify("1");
        var costs = UIWindowBuilder.Text(panel, name + "Costs", 176, y - 30, 90, 36, 16);
        costs.Color = NavalUiWidgets.GoldColor;
        costs.Text = "0";
        var button = KeyedButton(panel, name + "Button", key, 272, y - 28, 114, 40);
        button.Interactable = false;
        return (slot, input, costs, button);
    }

    static Button KeyedButton(RectTransform panel, string name, string key, float x, float y, float width, float height)
    {
        var button = NavalUiWidgets.Button(panel, name, LocalizationManager.Get(key), x, y, width, height, primary: true);
        // The label is taken without a null check, so this depends on NavalUiWidgets.Button
        // creating a TextLabel beneath the button.
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 16;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return button;
    }

    static UINpcQuests Quests(RectTransform canvas)
    {
        var panel = UIWindowBuilder.Window(canvas, "NpcQuestsWindow", "ui_npc_quests_title", X, Y, 440, 420);
        var board = canvas.SceneObject.AddComponent<UINpcQuests>();
        board.panel = panel.SceneObject;
        board.content = UIWindowBuilder.List(panel, "Quests", 12, -40, 416, 368, null, 6).Content;
        board.slotPrefab = UINpcQuestSlot.Create(UIWindowBuilder.TemplateHolder(panel));
        return board;
    }

    static UINpcRevive Revive(RectTransform canvas)
    {
        var panel = UIWindowBuilder.Window(canvas, "NpcReviveWindow", "ui_npc_revive_title", X, Y, 320, 170);
        var desk = canvas.SceneObject.AddComponent<UINpcRevive>();
        desk.panel = panel.SceneObject;
        UIWindowBuilder.Text(panel, "Hint", 14, -40, 292, 20, 14).Text = LocalizationManager.Get("ui_npc_revive_hint");
        // The tag is the constant of PlayerNpcRevive, as the sell slot uses that of
        // PlayerNpcTrading, so window and command class cannot drift apart on its value.
        desk.itemSlot = UIInventorySlot.Create(panel, PlayerNpcRevive.ReviveSlotTag, 14, -66);
        desk.itemSlot.SceneObject.Name = "0";
        UINpcTrading.ClearSlot(desk.itemSlot);
        desk.costsText = UIWindowBuilder.Text(panel, "Costs", 80, -74, 90, 36, 16);
        desk.costsText.Color = NavalUiWidgets.GoldColor;
        desk.costsText.Text = "0";
        desk.reviveButton = KeyedButton(panel, "ReviveButton", "ui_npc_revive_button", 180, -72, 126, 40);
        desk.reviveButton.Interactable = false;
        return desk;
    }
}
