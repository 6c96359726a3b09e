using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.Tests.Players;

/// <summary>A trading component whose accepted invitation and own request the tests set.</summary>
public sealed class TestTrading : Component, IPlayerTrading
{
    public Player? acceptedInviter;
    public string requestName = "";
    public int cleanups;

    public bool TryGetAcceptedInviter(out Player inviter)
    {
        inviter = acceptedInviter!;
        var found = acceptedInviter != null;
        acceptedInviter = null;
        return found;
    }

    public string RequestName => requestName;
    public void Cleanup() => cleanups++;
}
