using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Windows;
using Zav.Game.UI;

namespace Zav.Game.Tests.Board;

/// <summary>One client's server board and its captain, read inside its world.</summary>
sealed class BoardView(ClientScreenRig client) : ClientWindowsView(client)
{
    public UIServerBoard Board => On(() => UIServerBoard.Instance!);
    public UINavalBoardPresentation Look => On(() => Board.GetComponent<UINavalBoardPresentation>()!);
    public UIPartyInvite Invite => Window<UIPartyInvite>();
    public Player Ship => On(() => Player.localPlayer!);

    public float Height => On(() => ((Engine.UI.RectTransform)Board.Transform).SizeDelta.Y);

    public void OpenPage(int page)
    {
        Client.Click(Board.tabs[page]);
        Client.Frame(2);
    }

    /// <summary>The shown kill rows' texts, top first.</summary>
    public List<string> KillRows => On(() => Look.killRows.Where(r => r.SceneObject.ActiveInHierarchy).Select(r => r.Text).ToList());

    public List<UIPartyRosterRow> RosterRows => On(() => Board.partyRows.Where(r => r.SceneObject.ActiveInHierarchy).ToList());

    /// <summary>The other captain of that name as this client sees him, once he is shown.</summary>
    public Player? Other(string name) => On(() => Zav.Game.Model.Entity.activeEntities.OfType<Player>().FirstOrDefault(p => p.Name == name));
}
