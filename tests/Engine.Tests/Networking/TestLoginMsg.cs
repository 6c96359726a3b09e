/*
 * Carries one password string, which may be null; TestMessages registers its codec.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public struct TestLoginMsg
{
    public string? password;
}
