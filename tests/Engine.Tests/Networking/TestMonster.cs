using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A subclass level with its own block, after the base's eight bits.</summary>
public class TestMonster : TestEntity
{
    [SyncOrder(1)] public readonly SyncVar<int> kills = new();
}
