/*
 * Builds one shared avatar template that combines ordinary state, state written by the owning
 * client and state only the owner receives.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public static class TestAvatarTemplate
{
    public static readonly ObjectTemplate Avatar = ObjectTemplate.Build("NetTestAvatar", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<TestEntity>();
        root.AddComponent<TestClientAim>();
        root.AddComponent<TestOwnerSecret>();
    });
}
