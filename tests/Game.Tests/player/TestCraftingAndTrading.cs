using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.Tests.Players;

/// <summary>A crafting component whose request and end time the tests set.</summary>
public sealed class TestCrafting : Component, IPlayerCrafting
{
    public bool requested;
    public double endTime;
    public int crafted;

    public bool TakeRequest()
    {
        var was = requested;
        requested = false;
        return was;
    }

    public double EndTime => endTime;
    public void Craft() => crafted++;
}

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
