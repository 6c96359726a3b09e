/*
 * Drives one `UIPartyRosterRow` directly on a live client's HUD, while the health and party data
 * behind it come from a real session with two captains. The constructor builds the row once per
 * test; `SetMember` then fills in name, role, health and portrait, and `SetKickTarget` decides
 * separately whether the kick button shows. State is changed on the server and the test waits
 * until the client has it, because the row reads the client's copy. Access to the row goes through
 * `View.On`.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.TradeParty;

/// <summary>
/// The server board's party row on Kaptan's HUD, with Bosun known to this client and "Cadet" out of
/// its sight: roles and colours, the health bar and its ease, the far state and the kick button.
/// </summary>
public sealed class PartyRosterRowTests : IDisposable
{
    readonly TwoCaptainSession captains = new();
    readonly UIPartyRosterRow row;

    /// <summary>
    /// Field initialisers run before the constructor, so `captains`, and with it `View`, already
    /// exists here.
    /// </summary>
    public PartyRosterRowTests() => row = View.On(() =>
    {
        var rosterRow = UIPartyLayout.RosterRow(captains.Client.Hud!.Canvas, 360);
        // The button handed over is 40 by 20 at the origin, so the different name, size and place
        // checked in the kick test can only come from the row's own set-up.
        rosterRow.SetupKickButton(NavalUiWidgets.Button(captains.Client.Hud!.Canvas, "KickStyle", "X", 0, 0, 40, 20, primary: false));
        return rosterRow;
    });

    public void Dispose() => captains.Dispose();

    TradePartyView View => captains.View;
    Player Bosun => captains.PartnerOnClient!;

    /// <summary>
    /// Being leader wins over being the local captain, both for the role text and for the colour; a
    /// plain member has an empty role.
    /// </summary>
    public static TheoryData<bool, bool, string, float> RoleCases => new()
    {
        // leader, local: role key, red of the name's colour
        { true, false, UIPartyRosterRow.LeaderKey, 0.9f },
        { true, true, UIPartyRosterRow.LeaderKey, 0.9f },
        { false, true, UIPartyRosterRow.YouKey, 0.88f },
        { false, false, "", 0.88f },
    };

    [Theory]
    [MemberData(nameof(RoleCases))]
    public void The_role_and_the_name_colour_follow_leader_and_local_captain(bool leader, bool local, string roleKey, float red)
    {
        // The name carries markup on purpose: a captain's name must appear letter for letter and
        // not be read as formatting.
        View.On(() => row.SetMember("<i>Bosun</i>", Bosun, leader, local));
        View.On(() =>
        {
            Assert.Equal(roleKey.Length > 0 ? LocalizationManager.Get(roleKey) : "", row.roleText!.Text);
            Assert.Equal(leader ? UIPartyRosterRow.LeaderColor : UIPartyRosterRow.MemberColor, row.nameText!.Color);
            Assert.Equal(red, row.nameText.Color.R);
            Assert.False(row.nameText.RichText);
            Assert.Equal("<i>Bosun</i>", row.nameText.Text);
        });
    }

    [Fact]
    public void Health_colours_the_fill_by_its_share_and_eases_it_while_a_far_member_shows_far()
    {
        var max = captains.Session.OnServer(() => captains.ServerPartner!.health!.max);
        // Pins the border between the colours: a quarter or less is low, 26 percent is healthy.
        // Truncating keeps the first value from rising above a quarter and the ceiling keeps the
        // second from falling under its share; a maximum of 1000 gives 250 for the first.
        foreach (var (current, colour) in new[] { ((int)(max * 0.25f), UIPartyRosterRow.LowHealthColor), ((int)MathF.Ceiling(max * 0.26f), UIPartyRosterRow.HealthyColor) })
        {
            captains.Session.OnServer(() => captains.ServerPartner!.health!.current = current);
            Assert.True(captains.Client.StepUntil(() => View.On(() => Bosun.health!.current) == current));
            View.On(() => row.SetMember(TwoCaptainSession.Partner, Bosun, false, false));
            var culture = View.On(() => LocalizationManager.Culture);
            Assert.Equal((colour, current.ToString("N0", culture) + " / " + max.ToString("N0", culture), UIPartyRosterRow.HealthTextColor),
                View.On(() => (row.healthFill!.Color, row.healthText!.Text, row.healthText.Color)));
        }

        // Starting from an empty fill makes the result of a single eased frame predictable.
        View.On(() => row.healthFill!.FillAmount = 0);
        var desired = View.On(() => row.desiredHealth);
        captains.Client.Frame(1, 0.05);
        // One frame of 0.05 seconds covers 1 - e^(-12 × 0.05) = 1 - e^(-0.6), about 45 percent of
        // the way to the target. From 0.5 towards 1 that is about 0.726, as the next check states.
        Assert.Equal(desired * (1 - MathF.Exp(-12 * 0.05f)), View.On(() => row.healthFill!.FillAmount), 3);
        Assert.Equal(0.5f + 0.5f * (1 - MathF.Exp(-0.6f)), UIPartyRosterRow.Eased(0.5f, 1, 0.05f), 5);

        // Null stands for a member this client cannot see. The fill drops to 0 at once, without
        // easing, since there is no health to approach.
        View.On(() => row.SetMember("Cadet", null, false, false));
        View.On(() =>
        {
            Assert.False(row.known);
            Assert.Equal((0f, 0f), (row.desiredHealth, row.healthFill!.FillAmount));
            Assert.Equal((LocalizationManager.Get(UIPartyRosterRow.FarKey), UIPartyRosterRow.FarTextColor), (row.healthText!.Text, row.healthText.Color));
            Assert.Equal(UIPartyRosterRow.FarPortraitTint, row.portrait!.Color);
            Assert.Same(EntityPortrait.Load(UIPartyRosterRow.FallbackPortrait), row.portrait.Sprite);
        });

        View.On(() => ClientSettings.Current.partyHealth = false);
        captains.Client.Frame();
        // The image behind the fill has to go too, or an empty bar would remain when the setting
        // is off.
        Assert.False(View.On(() => row.healthFill!.Enabled || row.healthText!.Enabled || row.healthFill.Transform.Parent!.SceneObject.GetComponent<Image>()!.Enabled));
        // The setting is reached through a static property, so it is put back for whatever reads
        // it next.
        View.On(() => ClientSettings.Current.partyHealth = true);
    }

    [Fact]
    public void The_kick_button_sits_in_the_corner_and_shows_only_for_the_master_on_another_member()
    {
        var kick = View.On(() => row.kickButton!);
        View.On(() =>
        {
            var rect = (RectTransform)kick.Transform;
            Assert.Equal(UIPartyRosterRow.KickButtonName, kick.SceneObject.Name);
            // Anchor and pivot are both the upper right corner, so the offset places the button
            // six units in from the right edge and five below the top.
            Assert.Equal((new Vector2(-6, -5), new Vector2(58, 23), Vector2.One, Vector2.One), (rect.AnchoredPosition, rect.SizeDelta, rect.AnchorMin, rect.Pivot));
        });
        void Party(params string[] members)
        {
            // The order of the names matters: the first member is the master.
            var party = new Party { partyId = 3, members = members };
            captains.Session.OnServer(() => captains.ServerShip.party!.party = party);
            Assert.True(captains.Client.StepUntil(() => View.On(() => View.Ship.party!.party) == party));
        }
        bool ShownFor(string member) => View.On(() =>
        {
            // The local ship is the one who would kick, and `member` is the one to be kicked.
            row.SetKickTarget(View.Ship, member);
            return kick.SceneObject.ActiveSelf;
        });

        Party(HudSession.Account, TwoCaptainSession.Partner);
        Assert.True(ShownFor(TwoCaptainSession.Partner));
        Assert.Equal(LocalizationManager.Get(UIPartyRosterRow.RemoveKey), View.Label(kick));
        Assert.False(ShownFor(HudSession.Account), "the master could kick himself");
        Assert.False(ShownFor("Stranger"), "a captain outside the party could be kicked");
        Party(TwoCaptainSession.Partner, HudSession.Account);
        Assert.False(ShownFor(TwoCaptainSession.Partner), "a member could kick the master");

        Party(HudSession.Account, TwoCaptainSession.Partner);
        // The checks above ended with the button hidden, so it needs a valid target again before
        // it can be clicked.
        View.On(() => row.SetKickTarget(View.Ship, TwoCaptainSession.Partner));
        captains.Client.Click(kick);
        captains.Session.AwaitCommands();
        Assert.Equal(1, captains.Received<Zav.Game.Social.PlayerParty>(nameof(Zav.Game.Social.PlayerParty.CmdKick)));
    }

    [Fact]
    public void The_same_member_twice_does_not_redraw_the_portrait()
    {
        View.On(() => row.SetMember(TwoCaptainSession.Partner, Bosun, false, false));
        Assert.NotNull(View.On(() => row.portrait!.Sprite));
        // Clearing the sprite by hand serves as a marker: it stays null unless the row draws the
        // portrait again.
        View.On(() => row.portrait!.Sprite = null);
        // The leader flag differs from the first call, so the portrait must depend on who the
        // member is and not on the role.
        View.On(() => row.SetMember(TwoCaptainSession.Partner, Bosun, true, false));
        Assert.Null(View.On(() => row.portrait!.Sprite));
        // A different member does have to redraw, even one out of sight, who gets the fallback
        // portrait.
        View.On(() => row.SetMember("Cadet", null, false, false));
        Assert.NotNull(View.On(() => row.portrait!.Sprite));
    }
}
