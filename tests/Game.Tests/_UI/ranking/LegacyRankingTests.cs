/*
 * Drives UIRanking through a ClientScreenRig started as a host and through a HudSession client.
 * Both tests build the table with one helper, which assembles it under a disabled object. The host
 * test signs a captain in, writes the store, then presses L and reads the rows back as plain
 * values. The client test opens one table's panel by hand and sets it beside a second table that
 * was given the HUD's ranking window. Engine objects are touched inside OnWorld or OnClient.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Ranking;

/// <summary>
/// The older top-20 table in a scene without the ranking window: in a hosting program it lists the
/// store's captains by ship points with L, the own row tinted; on a pure client it has no store and
/// stays empty; beside the ranking window (the HUD) it retires and leaves L to the window.
/// </summary>
public sealed class LegacyRankingTests
{
    const string Captain = "Evsahibi";

    /// <summary>
    /// The host object is off while the component is added, so the table first becomes active with
    /// its fields filled. The panel goes off before the host comes on, which makes the table start
    /// closed.
    /// </summary>
    static UIRanking Table(RectTransform canvas, UIRankingPanel? window = null)
    {
        var host = UiTestHarness.TopLeftNode(canvas, "LegacyRanking", 0, 0, 420, 700);
        host.SceneObject.SetActive(false);
        var panel = UiTestHarness.TopLeftNode(host, "Panel", 0, 0, 420, 700);
        var content = UiTestHarness.TopLeftNode(panel, "Content", 0, 0, 420, 700);
        var templates = UiTestHarness.TopLeftNode(host, "Templates", 0, 0, 0, 0);
        templates.SceneObject.SetActive(false);
        var table = host.SceneObject.AddComponent<UIRanking>();
        (table.panel, table.content, table.rowPrefab, table.newRankingPanel) = (panel.SceneObject, content, RankingRowFixture.Plain(templates), window);
        panel.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        return table;
    }

    /// <summary>
    /// Rows that lie inactive under the content are left out of the count.
    /// </summary>
    static UIRankingRow[] Rows(UIRanking table) => table.content!.GetComponentsInChildren<UIRankingRow>().Where(r => r.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void In_a_hosting_program_L_lists_the_top_twenty_by_ship_points_with_the_own_row_tinted()
    {
        using var host = new ClientScreenRig(host: true, environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = "0",
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        SailOutAsNewcomer(host, Captain, "ev-sifresi");
        var keys = host.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var table = host.OnWorld(() =>
        {
            var db = Zav.Game.Database.Database.singleton!.connection!;
            // 1500 equals the points of Eski15 (15 * 100), which forces the tie checked below.
            db.Execute("UPDATE characters SET shipPoint = 1500 WHERE name = ?", Captain);
            // Points run from 100 to 2200. With Eski22 deleted, 21 rivals and the captain remain,
            // so the limit of twenty cuts off Eski02 and Eski01.
            for (var i = 1; i <= 22; i++)
                db.Insert(new characters { name = $"Eski{i:00}", account = $"acc-eski{i:00}", classname = "Player", playerId = 616100 + i, shipPoint = i * 100 });
            // Eski22 would lead with 2200 points; the list starting at Eski21 shows that deleted
            // captains are skipped.
            db.Execute("UPDATE characters SET deleted = 1 WHERE name = 'Eski22'");
            var canvas = new SceneObject("LegacyCanvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            return Table((RectTransform)canvas.Transform);
        });
        host.Frame();
        keys.Press(KeyCode.L);
        host.Frame();
        keys.Release(KeyCode.L);
        host.Frame();
        var rows = host.OnWorld(() => Rows(table).Select(r => (r.rankText!.Text, r.nameText!.Text, r.pointText!.Text, r.SceneObject.GetComponent<Image>()!.Color)).ToArray());
        Assert.Equal(20, rows.Length);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => i.ToString()), rows.Select(r => r.Item1));
        // The own captain ties with Eski15 at 1500 and keeps the store's order, ahead of the later row.
        Assert.Equal(["Eski21", "Eski20", "Eski19", "Eski18", "Eski17", "Eski16", Captain, "Eski15", "Eski14"], rows.Take(9).Select(r => r.Item2));
        // Index 6 is the captain's seventh place. Index 7 has the same points but no tint, so the
        // tint follows the captain and not the score.
        Assert.Equal(UIRanking.OwnRowTint, rows[6].Item4);
        Assert.NotEqual(UIRanking.OwnRowTint, rows[7].Item4);
        Assert.Equal(host.OnWorld(() => 2100.ToString("N0", Zav.Game.Model.Localization.LocalizationManager.Culture)), rows[0].Item3);
    }

    [Fact]
    public void On_a_pure_client_it_stays_empty_and_beside_the_ranking_window_it_retires()
    {
        using var session = new HudSession();
        var (table, retired) = session.OnClient(() => (Table(session.Client.Hud!.Canvas), Table(session.Client.Hud.Canvas, UIRankingPanel.singleton)));
        // The panel is opened by hand, so the lack of rows is not just that of a closed table.
        session.OnClient(() => table.panel!.SetActive(true));
        session.Client.Frame(3);
        Assert.Empty(session.OnClient(() => Rows(table)));
        Assert.DoesNotContain(session.Client.Lines, l => l.Contains("Exception"));
        Assert.False(session.OnClient(() => retired.Enabled));
        // A HudSession already logs this line once without a table from the test; the table given
        // the window adds the second.
        Assert.Equal(2, session.Client.Lines.Count(l => l == UIRanking.RetiredLine));
    }
}
