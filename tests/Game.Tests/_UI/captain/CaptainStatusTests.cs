using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.CaptainWindows;

/// <summary>
/// The head of the status column: the portrait following the ship and its damaged look, the profile
/// card opened from it and following a level-up and a sinking at the next frame, both hidden without a
/// captain, and a card built without some of its texts.
/// </summary>
public sealed class CaptainStatusTests
{
    /// <summary>
    /// Both components sit on the canvas object and not on the panels they switch, so they can be
    /// fetched while those panels are hidden.
    /// </summary>
    static (UIPortrait portrait, UIProfile card) Parts(Tests.Client.ClientScreenRig client) => client.OnWorld(() =>
        (client.Hud!.Canvas.SceneObject.GetComponent<UIPortrait>()!, client.Hud.Canvas.SceneObject.GetComponent<UIProfile>()!));

    [Fact]
    public void The_portrait_shows_the_ship_and_its_damage_and_the_card_follows_a_level_up_and_a_sinking_at_the_next_frame()
    {
        using var combat = new CombatHudSession();
        var session = combat.Session;
        var (portrait, card) = Parts(session.Client);
        var ship = session.OnClient(() => session.Ship.playerEquipment!.equipedShipName);
        Assert.False(string.IsNullOrEmpty(ship));
        Assert.True(session.OnClient(() => portrait.panel!.ActiveSelf && portrait.image!.Enabled));
        Assert.Same(EntityPortrait.Load(ship), session.OnClient(() => portrait.image!.Sprite));
        // The cast drops the fraction, so health lands on the threshold or just under it: a
        // maximum of 1001 with a share of 0.3 gives 300.
        session.OnServer(() => session.ServerShip!.health!.current = (int)(session.ServerShip.health.max * EntityPortrait.DamagedShare));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => portrait.image!.Sprite) == EntityPortrait.Load(ship + EntityPortrait.DamagedSuffix)),
            "the portrait did not take the damaged look at 30 %");
        // A design without a damaged portrait keeps its own one while damaged.
        session.OnServer(() => session.ServerShip!.playerEquipment!.equipedShipName = "Kraken Hunter");
        // Without this check a missing picture could pass unnoticed, as the comparison below might
        // then match null with null. The ship's health has not been restored, hence damaged: true.
        Assert.NotNull(EntityPortrait.Load("Kraken Hunter"));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => portrait.image!.Sprite) == EntityPortrait.PlayerShip("Kraken Hunter", damaged: true)), "the portrait did not follow the ship");

        // The card has to start hidden, or the click would prove nothing.
        Assert.False(session.OnClient(() => card.panel!.ActiveSelf));
        session.Client.Click(session.OnClient(() => portrait.panel!.GetComponent<Button>()!));
        Assert.True(session.OnClient(() => card.panel!.ActiveSelf), "the portrait did not open the card");
        Assert.Equal(("Kaptan", "1", "0"), session.OnClient(() => (card.usernameText!.Text, card.levelText!.Text, card.sunkNpcsText!.Text)));
        Assert.Equal("-", session.OnClient(() => card.guildNameText!.Text));

        session.OnServer(() => session.ServerShip!.experience!.SetSavedLevelAndExperience(2, 12000, 0));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.level!.current) == 2));
        // The level can reach the ship after the card has already refreshed in that frame, so the
        // card gets exactly one more.
        session.Client.Frame();
        Assert.Equal(("2", "12.000"), session.OnClient(() => (card.levelText!.Text, card.experienceText!.Text)));

        var (sloop, _) = combat.Ship("Pirate Sloop", new Vector3(-4, 0, 8));
        // A million damage sinks the sloop in one blow and credits the session's ship, taking its
        // count from 0 to 1.
        session.OnServer(() => session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(sloop, 1_000_000, 0, 0, isSkillDamage: true, 15));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.sunkNpc) == 1), "the sinking was not counted");
        session.Client.Frame();
        Assert.Equal("1", session.OnClient(() => card.sunkNpcsText!.Text));
    }

    [Fact]
    public void Without_a_captain_the_portrait_and_card_hide_and_a_card_without_some_texts_skips_them()
    {
        using var standIn = new StandInWindows();
        var client = standIn.Client;
        var (portrait, card) = Parts(client);
        var sparse = client.OnWorld(() =>
        {
            // Just the level and medals texts are assigned; the profile's other text fields stay
            // null, which is the case under test.
            var panel = NavalUiWidgets.Rect(client.Hud!.Canvas, "SparseCard", 0, 0, 100, 60);
            var profile = client.Hud.Canvas.SceneObject.AddComponent<UIProfile>();
            profile.panel = panel.SceneObject;
            profile.levelText = NavalUiWidgets.Label(panel, "Level", "", 0, 0, 100, 20, 12);
            profile.medalsText = NavalUiWidgets.Label(panel, "Medals", "", 0, -20, 100, 20, 12);
            // Nobody clicks the portrait here, so the regular card is shown by hand to have
            // something to hide later.
            card.panel!.SetActive(true);
            return profile;
        });
        client.Frame(2);
        Assert.True(client.OnWorld(() => portrait.panel!.ActiveSelf && card.panel!.ActiveSelf));
        // The level label was created empty, so its "0" proves that the sparse card really was
        // refreshed despite its missing texts.
        Assert.Equal(("0", ""), client.OnWorld(() => (sparse.levelText!.Text, sparse.medalsText!.Text)));
        // An exception from the card's update would show up in the client's lines and not in this
        // method, so they are searched.
        Assert.DoesNotContain(client.Lines, line => line.Contains("Exception", StringComparison.Ordinal));

        client.OnWorld(() => Player.localPlayer = null);
        client.Frame();
        Assert.False(client.OnWorld(() => portrait.panel!.ActiveSelf || card.panel!.ActiveSelf || sparse.panel!.ActiveSelf), "a part stayed without a captain");
    }
}
