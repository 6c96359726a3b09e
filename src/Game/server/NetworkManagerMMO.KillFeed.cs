using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Server;

// The client's half of the kill feed: a fresh list at each start and stop, filled by the server's lines.
public sealed partial class NetworkManagerMMO
{
    public override void OnStartClient()
    {
        base.OnStartClient();
        ServerKillBoard.ResetClient();
        Client.RegisterHandler<ServerKillBoardMsg>(ServerKillBoard.OnClientMessage);
    }

    public override void OnStopClient()
    {
        ServerKillBoard.ResetClient();
        base.OnStopClient();
    }
}
