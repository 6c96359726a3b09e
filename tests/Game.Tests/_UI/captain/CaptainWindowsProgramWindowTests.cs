/*
 * Leads a new captain through his windows in a real client against a server process with its own
 * temporary data directory. A first client creates the captain Rakip and takes a RankingInfo from
 * him before it is disposed; that record later serves as another captain's row. The second client
 * sails out as Yetenekci and goes through the skills window, his own profile, Rakip's profile and
 * the status column. The order matters, because each step starts from the windows the previous one
 * left open or closed.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.CaptainWindows;

/// <summary>
/// The captain's own windows under Xvfb against the `--server` program: the skills window with
/// learned skills, a castle skill still to learn and the powder cooling down, the own profile and
/// another captain's, and the status column with the portrait and the profile card. Kept as
/// "captain-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CaptainWindowsProgramWindowTests : IDisposable
{
    /// <summary>
    /// Each test instance gets a directory of its own, so both names are still free when the
    /// newcomers are created.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-captain-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void The_skills_window_both_profile_views_and_the_status_column_of_a_newcomer()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        RankingInfo rival;
        using (var other = ReconnectAtSeaTests.ClientOf(server.Port))
        {
            SailOutAsNewcomer(other, "Rakip", ReconnectAtSeaTests.Password);
            // The id and the experience are read from the living ship, while the level and ship
            // points are written in by hand.
            rival = other.OnWorld(() => new RankingInfo
            {
                playerName = "Rakip", playerId = Player.localPlayer!.playerId, level = 1, experience = Player.localPlayer.experience!.totalExperience,
                shipPoint = 0,
            });
        }
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SailOutAsNewcomer(client, "Yetenekci", ReconnectAtSeaTests.Password);
        var bar = client.Hud!.Shortcuts;
        var skills = client.OnWorld(() => client.Hud.Canvas.SceneObject.GetComponent<UISkills>()!);

        client.Click(bar.skillsButton!);
        // The panel can be active before its rows exist, and Row below needs them, so the row
        // count is awaited as well.
        Assert.True(client.StepUntil(() => client.OnWorld(() => skills.panel!.ActiveSelf && skills.content!.ChildCount > 7)));
        // A row's place in the list equals the skill's index in the player's skills; a changed row
        // order would make this return the wrong slot.
        UISkillSlot Row(string name) => client.OnWorld(() => skills.content!.GetChild(Player.localPlayer!.skills!.GetSkillIndexByName(name)).GetComponent<UISkillSlot>()!);
        var powder = Row("powdertest");
        var helmsman = Row("Helmsman");
        // Scrolls the rows used below into view for the click and the shot, and two frames let the
        // layout follow.
        client.OnWorld(() => skills.content!.GetComponentInParent<ScrollRect>()!.VerticalNormalizedPosition = 0.55f);
        client.Frame(2);
        Assert.True(client.StepUntil(() => client.OnWorld(() => powder.button!.Interactable)), "the powder is not ready");
        // The clocks are aligned before the click, since a client clock running ahead of the
        // server's would cut the cooldown short.
        Assert.True(client.CatchUpWithServerClock(), "the server did not answer a clock ping");
        client.Click(powder.button!);
        // A frame time of 0 keeps the waiting itself from using up the cooldown that the shot
        // should show.
        Assert.True(client.StepUntil(() => client.OnWorld(() => powder.cooldownOverlay!.ActiveSelf), frameSeconds: 0), "the powder did not start cooling down");
        // The skill still to be learned must be neither clickable nor cooling down, even while the
        // powder is.
        Assert.False(client.OnWorld(() => helmsman.button!.Interactable || helmsman.cooldownOverlay!.ActiveSelf));
        Assert.True(client.OnWorld(() => Row("shieldtest").button!.Interactable), "a learned skill is not clickable");
        client.Shot("captain-01-skills.png");

        var profile = client.OnWorld(() => UIGeneralSettingsWindow.singleton!);
        client.Click(bar.profileButton!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => profile.panel!.ActiveSelf && profile.usernameText!.Text == "Yetenekci")));
        Assert.False(client.OnWorld(() => skills.panel!.ActiveSelf), "the skills window stayed open beside the profile");
        client.Frame(2);
        client.Shot("captain-02-own-profile.png");

        client.OnWorld(() =>
        {
            profile.ShowOtherPlayer(rival);
            return 0;
        });
        client.Frame(2);
        // Child 4 is the fifth statistics row, the monster kills; a ranking row gives no number
        // for it, so another captain shows "-".
        Assert.Equal(("Rakip", "-", "-"), client.OnWorld(() => (profile.usernameText!.Text, profile.fleetText!.Text, profile.statsGrid!.GetChild(4).Find("Value")!.SceneObject.GetComponent<TextLabel>()!.Text)));
        client.Shot("captain-03-other-profile.png");

        client.Click(profile.closeButton!);
        var (portrait, card) = client.OnWorld(() => (client.Hud.Canvas.SceneObject.GetComponent<UIPortrait>()!, client.Hud.Canvas.SceneObject.GetComponent<UIProfile>()!));
        client.Click(client.OnWorld(() => portrait.panel!.GetComponent<Button>()!));
        // The profile window last showed Rakip, yet the card must carry the own captain's name.
        Assert.True(client.StepUntil(() => client.OnWorld(() => card.panel!.ActiveSelf && card.usernameText!.Text == "Yetenekci")));
        Assert.True(client.OnWorld(() => portrait.image!.Enabled && card.shipImage!.Enabled));
        client.Frame(2);
        client.Shot("captain-04-status-column.png");
    }
}
