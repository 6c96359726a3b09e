/*
 * Sends oversized input to a real server and checks that it is refused without harm to other
 * clients. One test ties the size constants to LiteNetLib's own, one pushes a 2 MB message through
 * real UDP from a bare peer, and one registers with an email that is too long. The last two end by
 * letting an ordinary registration through.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Auth;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Security;

/// <summary>What a peer can make the transport do, on a real server over loopback.</summary>
public class TransportAttackTests
{
    const string TransportLinePrefix = "[Net] transport: ";

    [Fact]
    public void The_message_limit_is_what_the_transport_reassembles_at_its_smallest_mtu()
    {
        Assert.Equal(NetworkProtocol.MinFragmentPayload, NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize);
        // 1,038,336 is 1,014 payload bytes times the 1,024 parts that a message may be split into.
        Assert.Equal(1_038_336, NetworkProtocol.MaxPacketBytes);
        var framing = new NetworkWriter();
        framing.WriteVarUInt(NetworkProtocol.MaxMessageBytes);
        // The length prefix grows with the value it holds, so it is measured by writing it; prefix
        // and largest message together must fill the packet exactly.
        Assert.Equal(NetworkProtocol.MaxPacketBytes, framing.Position + NetworkProtocol.MaxMessageBytes);
    }

    [Fact]
    public void A_message_over_the_reassembly_limit_drops_its_sender_and_others_still_sign_in()
    {
        // Only a socket's reassembly meets the fragments of the raw peers.
        using var rig = new AuthRig(overUdp: true);
        using var attacker = new RawPeerSwarm([IPAddress.Loopback], rig.Port);
        Assert.True(rig.StepUntil(() => { attacker.Step(); return attacker.Connected == 1 && rig.Connections.Count == 1; }), "the attacker did not connect");

        var transportLines = 0;
        void Count(Engine.Logging.LogEntry e)
        {
            // The increment is atomic, so the count holds even when lines are logged from several
            // threads.
            if (e.Message.StartsWith(TransportLinePrefix, StringComparison.Ordinal)) Interlocked.Increment(ref transportLines);
        }
        Log.AddListener(Count);
        try
        {
            // At 1,014 bytes a fragment this makes 1,973 parts, well over the 1,024 allowed.
            attacker.Send(0, new byte[2_000_000]);
            Assert.True(rig.StepUntil(() => { attacker.Step(); return attacker.Connected == 0; }), "the attacker stayed connected");
        }
        finally { Log.RemoveListener(Count); }

        // The oversized fragments are dropped before the transport library could log each one.
        Assert.InRange(transportLines, 0, 2);

        Assert.Equal(1, attacker.Refusals[NetworkProtocol.MessageTooLargeReason]);
        Assert.Single(rig.Server.Warnings, w => w.Contains("parts, over the 1024 the transport reassembles; disconnecting", StringComparison.Ordinal));
        var bystander = rig.Connect("Bystander", "pw", register: true);
        Assert.True(rig.StepUntil(() => bystander.Lists.Count == 1), "the bystander did not sign in");
    }

    [Fact]
    public void An_overlong_email_is_refused_before_anything_is_stored_and_the_client_stays()
    {
        using var rig = new AuthRig();
        AuthClient Register(string account, string email) => rig.Connect("", "", custom: () => new RawRegisterAuthenticator
        {
            message = new RegisterMsg
            {
                account = account,
                password = Utils.PBKDF2Hash("pw", NetworkAuthenticatorMMO.DefaultPasswordSalt + account),
                email = email,
                code = "",
                version = NetworkAuthenticatorMMO.WireVersion,
            },
        });

        var flooder = Register("Longmail", new string('a', 64_990) + "@example.org");
        Assert.True(rig.StepUntil(() => flooder.Errors.Count == 1), "no answer");
        Assert.Equal(new ErrorMsg { text = "Geçerli bir e-posta adresi yaz.", causesDisconnect = false }, flooder.Errors[0]);
        // Gives a late disconnect or a late write to the store time to show before both are ruled
        // out.
        rig.StepFor(1.5);
        Assert.True(flooder.Connected);
        Assert.False(rig.Store.AccountNameTaken("Longmail"));

        // The domain takes 12 characters, which leaves 242 for the name and 254 in all; the stored
        // address must come back whole.
        var longest = new string('b', 254 - "@example.org".Length) + "@example.org";
        var fitting = Register("Fitting", longest);
        Assert.True(rig.StepUntil(() => fitting.SignedIn || fitting.Errors.Count > 0));
        Assert.Empty(fitting.Errors);
        using (rig.Server.World.Enter())
            Assert.Equal(longest, rig.Store.connection!.ExecuteScalar<string>("SELECT email FROM accounts WHERE name = 'Fitting'"));
    }
}
