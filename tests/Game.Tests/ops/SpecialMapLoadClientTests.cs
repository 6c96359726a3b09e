/*
 * Runs a load-test client against a fake server in the same process, to check that the handlers
 * for the test's messages outlive a lost connection. The fake server drops the first login and
 * answers the second with a success, a start and a pong. The test steps the client until its event
 * log shows the release, then looks through its log lines.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.ServerOps;

/// <summary>A load-test client whose first sign-in the server's door lost still hears the test's messages on its second.</summary>
public sealed class SpecialMapLoadClientTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-smlt-client-" + Guid.NewGuid().ToString("N"));
    readonly FakeGameServer server = new();
    readonly ClientScreenRig client;

    public SpecialMapLoadClientTests()
    {
        client = new ClientScreenRig(environment: new Dictionary<string, string> { [LoginCredentialVault.BusAddressVariable] = "" });
        client.StepWith(server);
    }

    public void Dispose()
    {
        // The client writes its event log under `root`, so it is closed before the folder is
        // deleted.
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_client_signed_in_a_second_time_still_hears_the_tests_messages()
    {
        var logins = 0;
        server.On<LoginMsg>((connection, message) =>
        {
            // The first login gets nothing but the disconnect, so the start and pong can only
            // arrive over the second connection.
            if (++logins == 1) { connection.Disconnect(NetworkProtocol.NoFirstMessageReason); return; }
            connection.isAuthenticated = true;
            connection.Send(new LoginSuccessMsg { account = message.account });
            connection.Send(new SpecialMapLoadStart { at = 12345 });
            connection.Send(new SpecialMapLoadPong { sentAt = 0 });
        });
        var options = SpecialMapLoadTestOptions.Parse(
            ["-smlt-role", "client", "-smlt-count", "1", "-smlt-index", "1", "-smlt-port", server.Port.ToString(), "-smlt-output", root], "twelve-chars");
        var test = SpecialMapLoadTest.Activate(client.World, options);
        using (client.World.Enter()) SpecialMapLoadTest.ConfigureManager(NetworkManagerMMO.singleton!);

        var events = Path.Combine(root, "client-001", "events.jsonl");
        // The login count is tested first, so the log is not read before the second sign-in;
        // reading a missing file would throw.
        Assert.True(client.StepUntil(() => logins == 2 && File.ReadAllText(events).Contains("\"released\"")), "the barrier of the second sign-in was not heard");
        Assert.Contains(NetworkManagerMMO.SignInRetryLine, client.Lines);
        Assert.DoesNotContain(client.Lines, l => l.Contains("unknown message id"));
    }
}
