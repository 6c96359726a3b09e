/*
 * Builds the object templates for the network tests, one for each mix of components, as static
 * fields made once and shared by all who use them. Each root gets its NetworkIdentity first and
 * its behaviours after it, and All gathers these templates and the avatar's into one array.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public static class TestTemplates
{
    public static readonly ObjectTemplate Ship = ObjectTemplate.Build("NetTestShip", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<TestEntity>();
    });

    public static readonly ObjectTemplate Monster = ObjectTemplate.Build("NetTestMonster", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<TestMonster>();
        root.AddComponent<TestCustomPayload>();
        root.AddComponent<TestLoot>();
    });

    public static readonly ObjectTemplate Mover = ObjectTemplate.Build("NetTestMover", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<NetworkTransform>();
    });

    public static readonly ObjectTemplate OwnerMover = ObjectTemplate.Build("NetTestOwnerMover", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<NetworkTransform>().syncDirection = SyncDirection.ClientToServer;
    });

    /// <summary>
    /// Makes a new array on each read, with the same template instances in it.
    /// </summary>
    public static ObjectTemplate[] All => [Ship, Monster, TestAvatarTemplate.Avatar, Mover, OwnerMover];
}
