/*
 * Adds one synchronised byte under a level that declares none; its order number starts at 1 again.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public class TestLoud : TestQuietLevel
{
    [SyncOrder(1)] public readonly SyncVar<byte> noise = new();
}
