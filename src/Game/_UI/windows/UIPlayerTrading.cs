/*
 * Redraws the trade window in one pass per frame: Update finds both sides' PlayerTrading, writes
 * the states and gold, fills the two slot lists and binds the buttons. If any of those lookups
 * fails, the panel is hidden and nothing else is refreshed. The user's actions leave here only as
 * Request calls on the captain's own PlayerTrading, and the window shows their outcome once the
 * offers it reads have changed.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The trade between the captain and his target, both offers side by side with their states:
/// the partner's stacks and gold only shown, the own gold typed and stacks dropped from the
/// inventory while free, then lock, accept and cancel. It rebuilds itself every frame from the
/// synchronised offers and keeps no state of its own; the server decides every step.
/// </summary>
public sealed class UIPlayerTrading : Behaviour
{
    public const string LockedText = "[LOCKED]";
    public const string AcceptedText = "[ACCEPTED]";

    public SceneObject? panel;
    public UIPlayerTradingSlot? slotPrefab;
    public UIPlayerTradingSlot? otherSlotPrefab;
    public RectTransform? otherContent;
    public TextLabel? otherStatusText;
    public InputField? otherGoldInput;
    public RectTransform? myContent;
    public TextLabel? myStatusText;
    public InputField? myGoldInput;
    public Button? lockButton;
    public Button? acceptButton;
    public Button? cancelButton;
    public Color brokenDurabilityColor = UIItemTint.DefaultBroken;
    public Color lowDurabilityColor = UIItemTint.DefaultLow;
    public float lowDurabilityThreshold = UIItemTint.DefaultLowThreshold;

    protected override void Update()
    {
        if (panel == null) return;
        var player = Player.localPlayer;
        // The pattern both tests and names the two sides, so mine and theirs are certain to exist
        // below. A target that is not a player closes the window as well.
        if (player == null || player.state != Player.StateTrading || player.target is not Player partner
            || player.GetComponent<PlayerTrading>() is not { } mine || partner.GetComponent<PlayerTrading>() is not { } theirs)
        {
            panel.SetActive(false);
            // Puts the field back to zero for the next trade; doing so without notifying keeps the
            // reset from being sent as an offer.
            myGoldInput?.SetTextWithoutNotify("0");
            return;
        }
        panel.SetActive(true);
        if (otherStatusText != null) otherStatusText.Text = StatusText(theirs.state);
        if (myStatusText != null) myStatusText.Text = StatusText(mine.state);
        otherGoldInput?.SetTextWithoutNotify(theirs.offerGold.ToString(CultureInfo.InvariantCulture));
        // Without a template of its own the partner's side borrows slotPrefab; RefreshOffer then
        // turns dropping and dragging off on those rows.
        RefreshOffer(otherContent, otherSlotPrefab ?? slotPrefab, theirs, own: false);
        RefreshOwnGold(player, mine);
        RefreshOffer(myContent, slotPrefab, mine, own: true);
        RefreshButtons(mine, theirs);
    }

    public static string StatusText(TradingState state) => state switch
    {
        TradingState.Locked => LocalizationManager.TranslateVisibleText(LockedText),
        TradingState.Accepted => LocalizationManager.TranslateVisibleText(AcceptedText),
        _ => "",
    };

    void RefreshOwnGold(Player player, PlayerTrading mine)
    {
        if (myGoldInput == null) return;
        var free = mine.state == TradingState.Free;
        myGoldInput.ReadOnly = !free;
        // Once locked, the field mirrors the synchronised offer. While free its text is left alone
        // here, since writing the synchronised amount each frame would overwrite what is being
        // typed.
        if (!free)
        {
            myGoldInput.OnValueChanged.RemoveAllListeners();
            myGoldInput.SetTextWithoutNotify(mine.offerGold.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var field = myGoldInput;
        field.OnValueChanged.SetListener(text =>
        {
            // With 500 gold, typing 900 gives 500 and typing -5 gives 0. The inner Max keeps the
            // upper bound from falling below 0, where Clamp would throw. Gold is read when the
            // text changes, not when the listener is set.
            var amount = Math.Clamp(text.ToLong(), 0, Math.Max(0, player.gold));
            // Writing the corrected amount without notifying keeps this listener from calling
            // itself.
            field.SetTextWithoutNotify(amount.ToString(CultureInfo.InvariantCulture));
            mine.RequestOfferGold(amount);
        });
    }

    void RefreshOffer(RectTransform? content, UIPlayerTradingSlot? template, PlayerTrading side, bool own)
    {
        if (content == null || template == null) return;
        var inventory = side.inventory?.slots;
        var draggable = own && side.state == TradingState.Free;
        UIGuildWidgets.Rows(content, template, side.offerItems.Count, (i, row) =>
        {
            // The name is the position in the offer, not the inventory index, and is written on
            // each refresh so that it matches the row's place.
            if (own && row.dragAndDropable != null) row.dragAndDropable.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
            if (row.dragAndDropable != null) row.dragAndDropable.Dropable = own;
            // An offer entry is an index into that side's inventory. With 30 slots, -1 or 30 shows
            // an empty cell, as does a slot whose stack has run out.
            var index = side.offerItems[i];
            if (inventory == null || index < 0 || index >= inventory.Count || inventory[index].amount <= 0) row.ShowEmpty();
            else row.Show(inventory[index], Tint(inventory[index].item), draggable);
        });
    }

    Color Tint(Item item) => UIItemTint.ByDurability(item, brokenDurabilityColor, lowDurabilityColor, lowDurabilityThreshold);

    void RefreshButtons(PlayerTrading mine, PlayerTrading theirs)
    {
        UIGuildWidgets.Act(lockButton, mine.state == TradingState.Free, mine.RequestLockOffer);
        // Accepting needs the own offer locked and the partner's at least locked. If he has
        // accepted already the button still works; after the own acceptance the state is no longer
        // Locked and it goes off.
        UIGuildWidgets.Act(acceptButton, mine.state == TradingState.Locked && theirs.state != TradingState.Free, mine.RequestAcceptOffer);
        UIGuildWidgets.Act(cancelButton, true, mine.RequestCancel);
    }
}
