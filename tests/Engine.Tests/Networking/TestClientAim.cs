/*
 * Holds a variable and a list, and sets the client-to-server direction in the constructor, so each
 * instance starts with it.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>State its owning client writes.</summary>
public class TestClientAim : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<int> aim = new();
    [SyncOrder(2)] public readonly SyncList<int> marks = new();

    public TestClientAim() => syncDirection = SyncDirection.ClientToServer;
}
