using Zav.Game.Server;
using Zav.Game.Server.Auth;
using static Zav.Game.Tests.Client.ReconnectAtSeaTests;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A captain at sea and the `--server` program: the line fails towards the client while the server
/// still holds the session, or the program stays away and the recovery window ends at login.
/// <see cref="ReconnectAtSeaTests"/> kills and restarts it under the client's window. The client's clock follows real time where the transport's time-outs count.
/// </summary>
public class ReconnectToServerProgramTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-reconnect-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_line_failing_towards_the_client_is_refused_as_already_logged_in_until_the_server_lets_the_old_session_go()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var cable = new UdpCable(server.Port);
        using var client = ClientOf(cable.Port);
        SailOutAsNewcomer(client, "Kopuk", Password);
        client.StepInRealTimeUntil(() => false, 0.5);

        cable.CutTowardsClients();
        Assert.True(client.StepInRealTimeUntil(() => client.Lines.Contains(RestoredLine) || !client.Manager.reconnecting && client.Manager.state == NetworkState.Offline, 40),
            string.Join("\n", client.Lines));
        Assert.Contains(client.Lines, l => l == "[ClientConnection] OnClientError: " + NetworkAuthenticatorMMO.AlreadyLoggedInText);
        AssertAttemptTimes(client, atLeast: 2, slack: RealTimeSlack);
        AssertBackAtSea(client, "Kopuk");
        Assert.True(server.WaitForOutput("[SessionResume] Kopuk resumed live ship", TimeSpan.FromSeconds(5)), server.Output);
    }

    [Fact]
    public void A_server_program_that_stays_away_for_45_seconds_ends_the_window_at_login()
    {
        var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ClientOf(server.Port);
        SailOutAsNewcomer(client, "Sessiz", Password);
        client.StepFor(0.5);

        server.Kill();
        Assert.True(client.StepUntil(() => client.Manager.reconnecting && AttemptsAfterLoss(client).attempts.Count > 0, frameSeconds: 0.01), string.Join("\n", client.Lines));
        var (lostAt, _) = AttemptsAfterLoss(client);
        // The window is 45 s of the client's clock, which keeps behind real time while it dials the program's port.
        Assert.True(client.StepUntil(() => !client.Manager.reconnecting, NetworkManagerMMO.ReconnectWindowSeconds + 30, 0.1));
        Assert.InRange(client.Clock.RealSeconds - lostAt, NetworkManagerMMO.ReconnectWindowSeconds, NetworkManagerMMO.ReconnectWindowSeconds + 0.2);
        Assert.Equal(NetworkManagerMMO.ReconnectWindowPassedText, client.Scene.Popup.messageText!.Text);
        Assert.Equal(NetworkState.Offline, client.Manager.state);
        client.Frame();
        Assert.True(client.Scene.Login.IsVisible);
        AssertAttemptTimes(client, atLeast: 1);
    }
}
