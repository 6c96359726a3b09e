/*
 * Compares what ProtocolPage reads out of docs/protocol.md with the values the program uses, so a
 * change made on one side only fails here.
 */
using Zav.Engine.Networking;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.App;

/// <summary>What docs/protocol.md tells an outside developer is what the program does.</summary>
public class ProtocolPageTests
{
    [Fact]
    public void Every_message_id_on_the_page_is_the_one_the_program_and_the_pages_own_rule_give()
    {
        var listed = ProtocolPage.MessageIds;
        // These names prove that the page's pattern still matches; with an empty list the
        // comparison below would pass without checking anything.
        Assert.Contains(listed, m => m.name == "LoginMsg");
        Assert.Contains(listed, m => m.name == "CharacterSelectMsg");
        Assert.Contains(listed, m => m.name == "CommandMessage");
        // Each id must agree with two calculations, the program's and ThirdPartyClient's. The
        // failure text shows only the program's, so the two numbers can look equal when it is the
        // client's that differs.
        var wrong = listed.Where(m => NetworkMessageId.Of(m.name) != m.id || ThirdPartyClient.Id(m.name) != m.id)
            .Select(m => $"{m.name}: the page says 0x{m.id:X4}, the program uses 0x{NetworkMessageId.Of(m.name):X4}");
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_connection_key_and_the_salt_on_the_page_are_the_programs()
    {
        Assert.Equal(NetworkProtocol.ConnectionKey, ProtocolPage.ConnectionKey);
        Assert.Equal(NetworkAuthenticatorMMO.DefaultPasswordSalt, ProtocolPage.PasswordSalt);
    }
}
