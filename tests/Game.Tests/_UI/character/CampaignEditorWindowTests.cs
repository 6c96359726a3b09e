/*
 * Runs one game master through the editor in a real window, in a single test whose steps build on
 * each other. The panel's entry is clicked and truly answered by the server; after that, list and
 * history replies are handed to the local player, each following BeginRequest so that it carries a
 * pending id. Every view is checked by its state before its picture is taken, and two frames are
 * drawn in between so that the picture shows the new view.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Operations;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The campaign editor in the client's window under Xvfb, a game master signed in through the
/// identity stand-in and listed in "game-masters.txt": his panel's entry asks for the list and the
/// server's "promo_busy" keeps the redeem view; the management view, the calendar, a confirmation
/// and the claim history filled from the server's JSON forms are kept as "promo-editor-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CampaignEditorWindowTests
{
    /// <summary>
    /// The first campaign is the one selected for the picture; it carries a limit, a start and two
    /// rewards to fill the editor.
    /// </summary>
    const string Campaigns = "{\"codes\":[{\"id\":\"c1\",\"code\":\"WINTER-26\",\"enabled\":true,\"uses\":12,\"limit\":500,\"starts\":1798761600,\"rewards\":[{\"item\":\"@gold\",\"amount\":5000},{\"item\":\"harpoon_002\",\"amount\":3}]},"
        + "{\"id\":\"c2\",\"code\":\"FOR-ANNE\",\"enabled\":false,\"targetPlayerId\":42,\"rewards\":[{\"item\":\"@pearls\",\"amount\":20}]}],\"more\":true,\"page\":0}";
    /// <summary>
    /// The second row has no code, so it relies on its campaign name.
    /// </summary>
    const string History = "{\"rows\":[{\"character\":\"Anne\",\"code\":\"WINTER-26\",\"rewardsJson\":\"{\\\"rewards\\\":[{\\\"item\\\":\\\"@gold\\\",\\\"amount\\\":5000}]}\",\"utc\":1798790400},"
        + "{\"character\":\"Barbaros\",\"code\":\"\",\"campaign\":\"Launch week\",\"rewardsJson\":\"{\\\"rewards\\\":[{\\\"item\\\":\\\"@pearls\\\",\\\"amount\\\":20}]}\",\"utc\":1798794000}],\"more\":false,\"page\":0}";

    [DisplayFact]
    public void A_game_master_s_entry_asks_for_the_campaigns_and_the_editor_calendar_confirmation_and_history_show()
    {
        using var rig = new GameMasterPanelRig(window: world => TestWindows.Open(world, "zav campaign editor test"));
        var window = rig.OnClient(() => World.Current.Scene.FindObjectOfType<UIPromoCodes>(includeInactive: true)!);
        rig.Open();
        var entry = rig.OnClient(() => rig.Panel.panel!.Transform.Find(UIPromoCodes.ManageKey)!.SceneObject.GetComponent<Button>()!);
        rig.Client.Click(entry);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => window.statusKey) == "promo_busy"), "the list request was not answered");
        // A busy answer grants nothing: the window is open, but on the redeem page, without the
        // admin tab.
        Assert.True(rig.OnClient(() => window.panel!.ActiveSelf && window.redeemPage!.ActiveSelf && !window.adminTab!.SceneObject.ActiveSelf && !window.authorized));

        rig.OnClient(() => { window.BeginRequest(); Player.localPlayer!.TargetPromoResponse(window.pending, true, "promo_list", Campaigns); });
        rig.OnClient(() => window.Select(window.campaigns.codes[0]));
        rig.Client.Frame(2);
        Assert.True(rig.OnClient(() => window.adminPage!.ActiveSelf && window.adminTab!.SceneObject.ActiveSelf));
        rig.Client.Shot("promo-editor-01-management.png");

        rig.OnClient(() => window.NewCode());
        // The button is looked up below the end field, since the calendar opens for the field it
        // belongs to.
        rig.Client.Click(rig.OnClient(() => window.ends!.Transform.Find("promo_calendar")!.SceneObject.GetComponent<Button>()!));
        Assert.True(rig.OnClient(() => window.calendar!.ActiveSelf), "the end field's calendar did not open");
        rig.Client.Frame(2);
        rig.Client.Shot("promo-editor-02-calendar.png");
        rig.OnClient(() => window.CloseCalendar());

        // The amount must be in its field before AddCurrency reads it, and the reward must be
        // there before ReviewSave checks the form.
        rig.OnClient(() =>
        {
            window.code!.SetTextWithoutNotify("SPRING-27");
            window.amount!.SetTextWithoutNotify("750");
            window.AddCurrency("@gold");
            window.ReviewSave();
        });
        // On failure the message is the window's status key, which names the rule that refused the
        // form.
        Assert.True(rig.OnClient(() => window.confirmation!.ActiveSelf), rig.OnClient(() => window.statusKey));
        rig.Client.Frame(2);
        rig.Client.Shot("promo-editor-03-confirmation.png");
        // The confirmation is closed without CommitSave, so this campaign is not sent.
        rig.OnClient(() => window.confirmation!.SetActive(false));

        rig.OnClient(() => { window.BeginRequest(); Player.localPlayer!.TargetPromoResponse(window.pending, true, "promo_history", History); });
        Assert.True(rig.OnClient(() => window.historyWindow!.ActiveSelf));
        rig.Client.Frame(2);
        rig.Client.Shot("promo-editor-04-history.png");
    }
}
