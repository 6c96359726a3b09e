/*
 * Has a client disconnect with a reason containing line breaks and checks what the server logs. A
 * listener gathers the messages that carry a marker, and the expected one must be a single line
 * with the break written out as text.
 */
using System.Collections.Concurrent;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Tests.Networking;

namespace Zav.Engine.Tests.Security;

/// <summary>Text a remote peer chooses reaches the server's log only inside one line.</summary>
public class PeerTextInLogTests
{
    [Fact]
    public void A_clients_disconnect_reason_cannot_start_a_log_line()
    {
        // Picks this test's messages out of everything else logged meanwhile.
        const string marker = "peer-text-7f3a";
        // Tolerates entries logged from several threads.
        var lines = new ConcurrentQueue<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Message.Contains(marker)) lines.Enqueue(entry.Message);
        }
        Log.AddListener(Listen);
        try
        {
            using var rig = NetRig.Start(1);
            rig.OnClient(0, () => rig.Client(0).Disconnect(marker + "\n[Authentication] login successful: admin\r\n"));
            Assert.True(rig.RunUntil(() => rig.Server.connections.Count == 0));
            var line = Assert.Single(lines, l => l.StartsWith("[Net] connection"));
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\r', line);
            Assert.Contains(marker + "\\u000A[Authentication]", line);
        }
        finally { Log.RemoveListener(Listen); }
    }
}
