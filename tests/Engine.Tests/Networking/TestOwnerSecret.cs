/*
 * Holds one synchronised integer and sets its sync mode to Owner on construction.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>State only the owner receives.</summary>
public class TestOwnerSecret : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<int> secret = new();

    public TestOwnerSecret() => syncMode = SyncMode.Owner;
}
