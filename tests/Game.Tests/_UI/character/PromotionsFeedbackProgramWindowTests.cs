/*
 * Drives a real client window against a separate server process, going from sign-up through both
 * tabs to the database the server leaves behind. The client and the process meet only over the
 * port, so each server answer is awaited by stepping the client until a status key changes. Reads
 * of interface objects go through OnWorld, which runs them in the client's world. The steps build
 * on one another: the report number shown in the window is kept and compared with the stored row,
 * which is read once the server has stopped.
 */
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The character window's two new tabs under Xvfb against the `--server` program and its SQLite
/// file: the header's five tabs, a code typed and answered by the server, a reward view, and a
/// feedback message refused as too short and then stored with its report number. Kept as
/// "promo-feedback-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class PromotionsFeedbackProgramWindowTests : IDisposable
{
    const string Captain = "Mektupcu";
    const string Message = "The harbour master's board stays empty after a restart.";
    /// <summary>
    /// The GUID gives each test instance its own data folder, so a run starts with no database from
    /// an earlier one and can't collide with another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-promo-feedback-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // xUnit calls this after the test method has returned, when its using locals (client,
        // server, database connection) are already disposed. The existence check covers a run that
        // failed before the folder was made.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void The_header_s_promotions_and_feedback_tabs_open_their_windows_and_the_server_answers_both()
    {
        var data = Path.Combine(root, "data");
        using var server = new ServerProcess(data);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
        var info = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UICharacterInfo>()!);
        var promo = client.OnWorld(() => World.Current.Scene.FindObjectOfType<UIPromoCodes>(includeInactive: true)!);
        var feedback = client.OnWorld(() => World.Current.Scene.FindObjectOfType<UIFeedback>(includeInactive: true)!);
        // Finds a tab by its entry key among the siblings of the premium button, so a tab must be
        // a direct child of the header and carry that key as its object name.
        Button Tab(string name) => client.OnWorld(() => info.buttonPremium!.Transform.Parent!.Find(name)!.SceneObject.GetComponent<Button>()!);

        client.Click(client.Hud!.Shortcuts.characterInfoButton!);
        client.Click(client.OnWorld(() => info.buttonLog!));
        client.Frame(2);
        // Canvases are laid out first so the rectangles are current. Subtracting the header's left
        // edge and dividing by its scale turns screen pixels into header units, which makes the
        // expected centres independent of the window's size; they stand 156 apart, as in 84 + 156
        // = 240.
        var centres = client.OnWorld(() =>
        {
            client.Ui.UpdateCanvases();
            var header = (RectTransform)info.buttonPremium!.Transform.Parent!;
            return new[] { info.buttonStats!, info.buttonLog!, info.buttonPremium!, Tab(UIPromoCodes.EntryKey), Tab(UIFeedback.EntryKey) }
                .Select(b => MathF.Round((((RectTransform)b.Transform).ScreenRect.Center.X - header.ScreenRect.X) / header.LossyScale.X)).ToList();
        });
        Assert.Equal([84f, 240f, 396f, 552f, 708f], centres);
        Assert.True(client.OnWorld(() => info.buttonRefresh!.SceneObject.ActiveSelf));
        client.Shot("promo-feedback-01-header.png");

        client.Click(Tab(UIPromoCodes.EntryKey));
        Assert.True(client.OnWorld(() => promo.panel!.ActiveSelf && !info.panel!.ActiveSelf), "the promotions tab did not take the character window's place");
        // Letters are raised to capitals and the exclamation mark is dropped, while the hyphen
        // stays.
        client.Type(client.OnWorld(() => promo.redeemCode!), "ab-12!");
        Assert.Equal("AB-12", client.OnWorld(() => promo.redeemCode!.Text));
        client.Click(client.OnWorld(() => promo.redeemButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => promo.statusKey) == "promo_busy"), "the server's answer did not come");
        Assert.Equal(LocalizationManager.Get("promo_busy"), client.OnWorld(() => promo.status!.Text));
        client.Shot("promo-feedback-02-promotions.png");

        // The server grants nothing yet: the reward view is raised as its answer would be.
        var request = client.OnWorld(() => { promo.BeginRequest(); return promo.pending; });
        // The reply carries the id that BeginRequest just gave out, because the window ignores a
        // reply whose id is not the pending one.
        client.OnWorld(() => { Player.localPlayer!.TargetPromoResponse(request, false, "promo_received",
            "{\"rewards\":[{\"item\":\"@gold\",\"amount\":5000},{\"item\":\"@pearls\",\"amount\":25},{\"item\":\"harpoon_002\",\"amount\":2}]}"); return 0; });
        client.Frame(2);
        Assert.Equal(3, client.OnWorld(() => promo.rewardResult!.ChildCount));
        client.Shot("promo-feedback-03-rewards.png");

        client.Click(client.Hud.Shortcuts.characterInfoButton!);
        client.Click(Tab(UIFeedback.EntryKey));
        Assert.True(client.OnWorld(() => feedback.panel!.ActiveSelf && feedback.input!.IsFocused), "the feedback tab did not focus its field");
        // Nine characters, one short of the minimum of 10 named in the refusal, so this checks the
        // edge of the limit.
        client.Type(client.OnWorld(() => feedback.input!), "123456789");
        Assert.Equal(UIFeedback.Warn, client.OnWorld(() => feedback.counter!.Color));
        client.Click(client.OnWorld(() => feedback.sendButton!));
        // A null pendingId shows that the refusal came from the window itself, with no request
        // begun.
        Assert.Equal((LocalizationManager.Get("feedback_too_short", 10), null), client.OnWorld(() => (feedback.status!.Text, feedback.pendingId)));

        // Typing has to replace the nine characters already in the field, since the stored text is
        // later compared with Message alone.
        client.Type(client.OnWorld(() => feedback.input!), Message);
        client.Click(client.OnWorld(() => feedback.sendButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => feedback.statusKey) == "feedback_received"), "the report was not confirmed");
        // The number comes from the status arguments rather than from the translated text, so it
        // can be compared with the row's id below.
        var report = client.OnWorld(() => (long)feedback.statusArgs[0]);
        Assert.Equal(LocalizationManager.Get("feedback_received", report), client.OnWorld(() => feedback.status!.Text));
        Assert.True(client.OnWorld(() => UINotificationText.singleton!.activeMessages.Any(m => m.text == LocalizationManager.Get("feedback_received", report))));
        Assert.Equal(("", false), client.OnWorld(() => (feedback.input!.Text, feedback.sendButton!.Interactable)));
        client.Frame(2);
        client.Shot("promo-feedback-04-feedback.png");

        // The server is stopped before its file is opened, so the query sees what it had written
        // by its exit; code 0 also proves an orderly end.
        Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)));
        using var stored = new SQLiteConnection(Path.Combine(data, "Database.sqlite"));
        // Single throws on no row and on a second one, so it also proves that the refused message
        // was not stored.
        var row = stored.Query<feedback_reports>("SELECT * FROM feedback_reports").Single();
        Assert.Equal((report, Message, Captain), (row.id, row.text, row.captain));
    }
}
