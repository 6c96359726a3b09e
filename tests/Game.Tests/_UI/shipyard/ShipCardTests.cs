/*
 * Drives one shipyard card at a time in a yard that the constructor opens and Dispose closes.
 * xUnit makes a new instance for each test and each theory row, so no card state carries over.
 * Tests change the card and read its objects through yard.On, while clicks go through yard.Client.
 * Those that set the ownership look by hand call Alone first, or the window's own redraw would
 * overwrite what they set. Look then gathers shade, check, band and label text for the comparison.
 */
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Shipyard;

/// <summary>
/// The ship card on its own: the ownership look for each (unlocked, owned, highlighted), an empty
/// card that never shows frame, shade or caption, clicks on the picture of the card already on and
/// of a card that cannot be chosen, and the caption redrawn in a new language.
/// </summary>
public sealed class ShipCardTests : IDisposable
{
    readonly ShipyardStandIn yard = new();

    public ShipCardTests() => yard.Open();

    public void Dispose() => yard.Dispose();

    UINewShipSelectionSlot Card => yard.Card("Ship2");

    (bool shade, bool check, bool caption, string text) Look(UINewShipSelectionSlot card) => yard.On(() =>
        (card.lockedShade!.SceneObject.ActiveSelf, card.ownedCheck!.SceneObject.ActiveSelf, card.ownershipBand!.ActiveSelf, card.ownershipLabel!.Text));

    // The window redraws every frame; the card is driven alone here.
    void Alone() => yard.On(() => yard.Window.Enabled = false);

    /// <summary>
    /// Columns are unlocked, owned, highlighted, then the expected shade, check and caption. A
    /// locked card is only shaded, even when owned and highlighted; on an unlocked card the
    /// highlight wins over ownership, so (true, true, true) gives the caption and no check.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool> States => new()
    {
        { false, false, false, true, false, false },
        { false, true, true, true, false, false },
        { true, false, false, false, false, false },
        { true, true, false, false, true, false },
        { true, true, true, false, false, true },
        { true, false, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Locked_cards_are_shaded_held_ones_checked_and_the_chosen_one_captioned(bool unlocked, bool owned, bool highlighted, bool shade, bool check, bool caption)
    {
        Alone();
        var card = Card;
        yard.On(() => card.SetOwnershipPresentation(unlocked, owned, highlighted));
        var look = Look(card);
        Assert.Equal((shade, check, caption), (look.shade, look.check, look.caption));
        // The label must be emptied as well as its band hidden, so the text is compared in the
        // rows without a caption too.
        Assert.Equal(caption ? yard.Text("ui_shipyard_state_selected") : "", look.text);
        // The padlock is a child of the shade and is there in every state; it shows or hides with
        // its parent.
        Assert.True(yard.On(() => card.lockedShade!.Transform.Children.Any(c => c.SceneObject.Name == "GoldPadlock")));
    }

    [Fact]
    public void An_empty_card_never_shows_a_frame_a_shade_or_a_caption()
    {
        Alone();
        var card = Card;
        yard.On(() =>
        {
            // The card is put in a locked, highlighted state first, so that SetSlot(null, 0) has
            // something to clear. The same calls repeated after it must not bring any of it back.
            card.SetOwnershipPresentation(false, false, true);
            card.SetSlot(null, 0);
            card.SetHighlighted(true);
            card.SetOwnershipPresentation(false, false, true);
        });
        Assert.Equal((false, false, false), (Look(card).shade, Look(card).check, Look(card).caption));
        // The frame may be absent or present but inactive; both count as not shown.
        Assert.True(yard.On(() => card.selectionFrame == null || !card.selectionFrame.SceneObject.ActiveSelf));
        Assert.False(yard.On(() => card.slotToggle!.Interactable));
    }

    [Fact]
    public void A_second_click_on_the_card_already_on_reports_again_and_a_card_that_cannot_be_chosen_reports_nothing()
    {
        var card = Card;
        var clicks = 0;
        yard.On(() => card.SetOnClickCallback(() => clicks++));
        yard.Client.Click(card.shipImage!);
        Assert.Equal(1, clicks);
        Assert.True(yard.On(() => card.slotToggle!.IsOn));
        // The toggle is already on here, so its value does not change; the callback has to follow
        // the click itself.
        yard.Client.Click(card.shipImage!);
        Assert.Equal(2, clicks);

        var other = yard.Card("Ship3");
        var otherClicks = 0;
        yard.On(() =>
        {
            other.SetOnClickCallback(() => otherClicks++);
            // Only the toggle is blocked, and the click still lands on the picture; neither the
            // callback nor IsOn may react.
            other.slotToggle!.Interactable = false;
        });
        yard.Client.Click(other.shipImage!);
        Assert.Equal(0, otherClicks);
        Assert.False(yard.On(() => other.slotToggle!.IsOn));
    }

    [Fact]
    public void A_language_change_redraws_the_caption_of_a_card_in_the_same_state()
    {
        Alone();
        var card = Card;
        yard.On(() => card.SetOwnershipPresentation(true, false, true));
        Assert.Equal(yard.Text("ui_shipyard_state_selected"), Look(card).text);
        yard.On(() => LocalizationManager.SetLanguage("EN"));
        // The arguments are the same as before the language change, so a redraw skipped because
        // the state is unchanged would leave the old caption.
        yard.On(() => card.SetOwnershipPresentation(true, false, true));
        Assert.Equal("Chosen", Look(card).text);
        // The language is set through a static call and not on the yard, so TR is set again for
        // whatever runs next.
        yard.On(() => LocalizationManager.SetLanguage("TR"));
    }

    [Fact]
    public void The_card_lays_out_a_square_picture_a_name_plate_and_switches_its_toggle_graphics_off()
    {
        var card = Card;
        Assert.Equal(138, yard.On(() => card.shipImage!.RectTransform.Width), 1);
        Assert.Equal(138, yard.On(() => card.shipImage!.RectTransform.Height), 1);
        Assert.True(yard.On(() => card.Transform.Children.Any(c => c.SceneObject.Name == "NamePlate")));
        // Inactive children are included. A toggle graphic may neither draw nor catch the pointer,
        // as clicks are meant for the picture.
        Assert.All(yard.On(() => card.slotToggle!.GetComponentsInChildren<Graphic>(includeInactive: true)), g => Assert.False(g.Enabled || g.RaycastTarget));
    }
}
