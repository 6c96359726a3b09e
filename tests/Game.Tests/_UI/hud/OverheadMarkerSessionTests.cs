/*
 * Changes Anne's ship on the server and waits until Bart's client shows the result above his copy
 * of her. Writes go through rig.On and rig.Ship, or through rig.Ask for chat, while reads go
 * through OnBart and annesCopy, so a passing check covers the whole way from server value to drawn
 * marker. Changes take time to arrive, so the tests step the rig until a condition holds and only
 * then check the details that should have come with it.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Server;
using Zav.Game.Tests.Social;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// What Bart's client shows above Anne's ship while the server changes her: the bubble she speaks,
/// her health bar through a sinking and a revival, a game master's lower bar, and her family and
/// rank pictures as the server's numbers arrive and change.
/// </summary>
public sealed class OverheadMarkerSessionTests : IDisposable
{
    readonly ChatRig rig = new(SessionRig.WithoutSeaPopulation);
    /// <summary>
    /// Bart's client's own object for Anne, distinct from the one rig.Ship returns. Tests only read
    /// it, as writing to it would bypass the server.
    /// </summary>
    readonly Player annesCopy;

    /// <summary>
    /// Both captains must be in view of each other before the copy is fetched, since Bart's client
    /// has no object for Anne until then.
    /// </summary>
    public OverheadMarkerSessionTests()
    {
        rig.Captain("Anne");
        rig.Captain("Bart");
        rig.WaitUntilInView("Anne", "Bart");
        annesCopy = rig.Copy("Bart", "Anne")!;
    }

    public void Dispose() => rig.Dispose();

    T OnBart<T>(Func<T> read) => rig.Clients["Bart"].On(read);


    /// <summary>
    /// Includes inactive objects, so a hidden bar is found as well. The lookup runs again at each
    /// use, which is why tests keep the result in a local.
    /// </summary>
    PlayerHealthBarSprite3D Bar => OnBart(() => annesCopy.SceneObject.GetComponentInChildren<PlayerHealthBarSprite3D>(true)!);

    [Fact]
    public void Annes_bubble_floats_over_her_ship_on_barts_client_on_one_overlay_however_often_she_speaks()
    {
        // The extra spaces are deliberate: the bubble must show the text trimmed, with each inner
        // run of spaces reduced to one.
        Assert.True(rig.Ask("Anne", chat => chat.SubmitShipMessage("  Rüzgar   arkamızda  ")));
        Assert.True(rig.StepUntil(() => OnBart(() => annesCopy.shipChatOverlay?.label?.Text) == "Rüzgar arkamızda"));
        rig.StepFor(2.1);
        Assert.True(rig.Ask("Anne", chat => chat.SubmitShipMessage("Yelken aç")));
        Assert.True(rig.StepUntil(() => OnBart(() => annesCopy.shipChatOverlay?.label?.Text) == "Yelken aç"));
        // Inactive overlays are counted too, so a second message that made a new overlay and
        // merely hid the old one would fail here.
        Assert.Equal(1, OnBart(() => annesCopy.SceneObject.GetComponentsInChildren<ShipChatOverlay>(true).Length));
        Assert.True(OnBart(() => annesCopy.shipChatOverlay!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Her_bar_follows_her_health_hides_while_sunk_and_returns_at_revival()
    {
        var bar = Bar;
        // Half health lies inside the yellow band, above 0.3 and up to 0.6. The cast drops half a
        // point when the maximum is odd, which the two decimals below absorb.
        rig.On(() => rig.Ship("Anne").health!.current = (int)(rig.Ship("Anne").health!.max * 0.5f));
        Assert.True(rig.StepUntil(() => OnBart(() => bar.fillRenderer!.FillColor) == OverheadBar.Yellow));
        Assert.Equal(0.5f, OnBart(() => bar.fillRenderer!.Transform.LocalScale.X), 2);

        // Only the health is set; the DEAD state read from the copy below has to follow from it on
        // the server.
        rig.On(() => rig.Ship("Anne").health!.current = 0);
        Assert.True(rig.StepUntil(() => OnBart(() => !bar.fillRenderer!.Enabled && !bar.backgroundRenderer!.Enabled)));
        Assert.True(OnBart(() => annesCopy.state) == "DEAD");

        rig.On(() =>
        {
            rig.Ship("Anne").Revive(1);
            // A bar stays hidden while the state is dead, whatever the health, so the state is
            // moved on together with the revival.
            rig.Ship("Anne").state = "IDLE";
        });
        Assert.True(rig.StepUntil(() => OnBart(() => bar.fillRenderer!.Enabled && bar.fillRenderer.FillColor == OverheadBar.Green)));
    }

    [Fact]
    public void A_game_masters_bar_sits_a_fifth_of_a_unit_lower_and_goes_back_up_when_the_flag_goes()
    {
        var bar = Bar;
        // Read before the flag is set, so the check does not depend on where the template places
        // the bar, and the return to this height shows that the offset is fully taken back.
        var start = OnBart(() => bar.Transform.LocalPosition.Y);
        rig.On(() => rig.Ship("Anne").isGameMaster = true);
        Assert.True(rig.StepUntil(() => OnBart(() => bar.lowered)));
        Assert.Equal(start - 0.2f, OnBart(() => bar.Transform.LocalPosition.Y), 4);
        rig.On(() => rig.Ship("Anne").isGameMaster = false);
        Assert.True(rig.StepUntil(() => OnBart(() => !bar.lowered)));
        Assert.Equal(start, OnBart(() => bar.Transform.LocalPosition.Y), 4);
    }

    [Fact]
    public void Her_family_and_rank_pictures_show_as_the_numbers_arrive_and_a_new_tier_changes_the_picture()
    {
        var family = OnBart(() => annesCopy.SceneObject.GetComponentInChildren<PlayerFamilyIcon3D>(true)!);
        var rank = OnBart(() => annesCopy.SceneObject.GetComponentInChildren<PlayerRankIcon3D>(true)!);
        rig.On(() =>
        {
            var ranked = rig.Ship("Anne").GetComponent<PlayerRanked>()!;
            ranked.familyNumber = 0;
            ranked.rankNumber = 0;
        });
        // Waits for the zeros to be resolved first: pictures that are off merely because no number
        // has arrived yet would prove nothing.
        Assert.True(rig.StepUntil(() => OnBart(() => rank.iconAssigned && rank.resolvedNumber == 0 && family.resolvedNumber == 0)));
        Assert.False(OnBart(() => family.familyIconRenderer!.Enabled || rank.rankIconRenderer!.Enabled));

        rig.On(() =>
        {
            var ranked = rig.Ship("Anne").GetComponent<PlayerRanked>()!;
            ranked.familyNumber = 2;
            ranked.rankNumber = 7;
        });
        Assert.True(rig.StepUntil(() => OnBart(() => rank.rankIconRenderer!.Enabled && family.familyIconRenderer!.Enabled)));
        Assert.Same(UiArt.Find("NavalUI/Families/Armada"), OnBart(() => family.familyIconRenderer!.Sprite));
        Assert.Same(UiArt.Find("Quorvandell/RankIcons/rank_07"), OnBart(() => rank.rankIconRenderer!.Sprite));

        rig.On(() => rig.Ship("Anne").GetComponent<PlayerRanked>()!.rankNumber = 12);
        Assert.True(rig.StepUntil(() => OnBart(() => rank.rankIconRenderer!.Sprite) == UiArt.Find("Quorvandell/RankIcons/rank_12")));

        // No picture belongs to this number, so the one shown for 12 must disappear and not
        // linger.
        rig.On(() => rig.Ship("Anne").GetComponent<PlayerRanked>()!.rankNumber = 99);
        Assert.True(rig.StepUntil(() => OnBart(() => !rank.rankIconRenderer!.Enabled)));

        // Without the scene's lists a known number finds nothing either.
        OnBart(() => { EngineObject.DestroyImmediate(Ranked.Find()!.SceneObject); return 0; });
        rig.On(() => rig.Ship("Anne").GetComponent<PlayerRanked>()!.rankNumber = 7);
        // The renderer is already off from the number 99, so its state says nothing until 7 has
        // been resolved. The same 7 showed a picture earlier, which leaves the destroyed lists as
        // the cause of the empty sprite.
        Assert.True(rig.StepUntil(() => OnBart(() => rank.resolvedNumber == 7)));
        Assert.False(OnBart(() => rank.rankIconRenderer!.Enabled));
        Assert.Null(OnBart(() => rank.rankIconRenderer!.Sprite));
    }
}
