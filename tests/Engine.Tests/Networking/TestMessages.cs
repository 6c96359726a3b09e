/*
 * Registers the codecs of the test messages in its static constructor.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public static class TestMessages
{
    static TestMessages()
    {
        NetCodecs.Register<TestLoginMsg>((w, m) => w.WriteString(m.password), r => new TestLoginMsg { password = r.ReadString() });
        NetCodecs.Register<TestLoginOkMsg>((_, _) => { }, _ => default);
        NetCodecs.Register<TestSecretMsg>((w, m) => w.WriteVarInt(m.value), r => new TestSecretMsg { value = r.ReadVarInt() });
    }

    /// <summary>
    /// The body is empty because the call itself makes the runtime run the static constructor
    /// first, and only once.
    /// </summary>
    public static void EnsureRegistered() { }
}
