/*
 * Plays losses of connection against a `FakeGameServer` whose answers each test scripts, and
 * checks the client's retries, texts and screens. The usual path is `SailOut()` to reach the
 * world, a new `LoginMsg` handler for the retries, `DropEveryone()`, then stepping until
 * `reconnecting` changes. Handlers must be in place before the drop, because the client starts
 * dialling again by itself. Times are read from the client's own clock and timed log lines, so the
 * 45 seconds are stepped, not waited for.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The client's recovery window after a loss at sea, against a scripted server on a memory hub that
/// drops its clients, refuses a while or goes away. The real server's lingering ship is met in the
/// window tests against the server program.
/// </summary>
public class ReconnectTests : IDisposable
{
    /// <summary>
    /// Not readonly: the test that disposes its server midway puts a new one here for `Dispose()`.
    /// The initializer runs before the constructor, which needs the port.
    /// </summary>
    FakeGameServer server = new();
    readonly ClientScreenRig client;

    public ReconnectTests()
    {
        client = new ClientScreenRig(environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        using (client.World.Enter()) NetworkManagerMMO.singleton!.spawnPrefabs.Add(FakeGameServer.Ship);
        client.StepWith(server);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    NetworkManagerMMO Manager => client.Manager;

    /// <summary>
    /// The empty text stands for a hidden popup, so comparing with "" checks that no message is on
    /// show.
    /// </summary>
    string Shown => client.Scene.Popup.IsVisible ? client.Scene.Popup.messageText!.Text : "";

    /// <summary>
    /// Both handlers are set before the click, since the login is answered while the client steps.
    /// It returns only in state World, the state from which a loss opens the recovery window.
    /// </summary>
    void SailOut()
    {
        server.AcceptLogins("Kaptan");
        server.EnterWorldOnSelect();
        client.Type(client.Scene.Login.accountInput!, "Kaptan");
        client.Type(client.Scene.Login.passwordInput!, "pw");
        client.Click(client.Scene.Login.loginButton!);
        Assert.True(client.StepUntil(() => Manager.state == NetworkState.World), string.Join("\n", client.Lines));
    }

    /// <summary>
    /// Start times of the connection attempts from `since` on, read from the log; the bound leaves
    /// out the connection made by the first sign-in.
    /// </summary>
    List<double> Attempts(double since) =>
        client.TimedLines.Where(l => l.at >= since && l.line.StartsWith("[Net] client connecting to", StringComparison.Ordinal)).Select(l => l.at).ToList();

    [Fact]
    public void A_dropped_connection_comes_back_to_the_same_captain_after_already_logged_in_refusals()
    {
        SailOut();
        // The handler counts this down: values 2 and 1 refuse, 0 lets the login through, so three
        // attempts are expected in all.
        var refusals = 2;
        server.On<LoginMsg>((connection, message) =>
        {
            if (refusals-- > 0)
            {
                connection.Send(new ErrorMsg { text = "already logged in", causesDisconnect = true });
                return;
            }
            connection.isAuthenticated = true;
            connection.Send(new LoginSuccessMsg { account = message.account });
            // The captain stands second on purpose: the client must find him by name and send
            // index 1, where taking the first entry would send 0.
            connection.Send(new CharactersAvailableMsg { characters = [new CharacterPreview { name = "Ikinci", equipment = [] }, new CharacterPreview { name = "Kaptan", equipment = [] }] });
        });
        // The sign-in already sent a selection; skipping that many later leaves the one sent by
        // the recovery, and `Single()` fails if there are more.
        var selects = server.Received.OfType<CharacterSelectMsg>().Count();
        var lostAt = client.Clock.RealSeconds;
        server.DropEveryone();
        // Short frames keep the countdown at its first value. It rounds up, so a window just begun
        // still reads 45.
        Assert.True(client.StepUntil(() => Manager.reconnecting, frameSeconds: 0.01));
        Assert.Equal("Bağlantı koptu, yeniden bağlanılıyor... 45 sn", Manager.ReconnectStatusText);
        Assert.True(client.StepUntil(() => client.Lines.Contains("[ClientReconnect] Character restored within the recovery window."), frameSeconds: 0.05));
        var attempts = Attempts(lostAt);
        Assert.Equal(3, attempts.Count);
        // The first retry is due 0.25 s after the loss. The extra 0.15 s covers noticing the drop
        // and the 0.05 s frames, as `lostAt` is taken before the drop.
        Assert.InRange(attempts[0] - lostAt, 0.25, 0.25 + 0.15);
        Assert.All(attempts.Zip(attempts.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 2, $"attempts {pair.First:F2} and {pair.Second:F2}"));
        Assert.Equal(new CharacterSelectMsg { index = 1 }, server.Received.OfType<CharacterSelectMsg>().Skip(selects).Single());
        Assert.Equal(NetworkState.World, Manager.state);
        Assert.False(Manager.reconnecting);
        Assert.Equal("", Shown);
        Assert.Contains("[ClientReconnect] Unexpected disconnect; starting one 45-second recovery window.", client.Lines);
    }

    [Fact]
    public void No_server_for_45_seconds_ends_at_login_with_the_message()
    {
        SailOut();
        server.DropEveryone();
        Assert.True(client.StepUntil(() => Manager.reconnecting));
        server.Dispose();
        // Leaves about half a second of the window, shown rounded up as 1 sn; the further second
        // below passes the 45.
        client.StepFor(44.5, 0.1);
        Assert.True(Manager.reconnecting);
        Assert.True(client.Scene.Loading.IsVisible);
        Assert.Equal("Bağlantı koptu, yeniden bağlanılıyor... 1 sn", client.Scene.Login.statusText!.Text);
        client.StepFor(1, 0.1);
        Assert.False(Manager.reconnecting);
        Assert.Equal("Bağlantı koptu, yeniden bağlanılıyor... 0 sn", Manager.ReconnectStatusText);
        Assert.Equal("45 saniye içinde yeniden bağlanılamadı. Önceki oturum sunucuda henüz kapanmamış olabilir. Lütfen kısa süre sonra tekrar giriş yapın.", Shown);
        Assert.Equal(NetworkState.Offline, Manager.state);
        // The manager is offline at once, but the screens follow in the next frame.
        client.Frame();
        Assert.True(client.Scene.Login.IsVisible);
        Assert.False(client.Scene.Loading.IsVisible);
        Assert.Contains("[ClientReconnect] Recovery ended; returning to login.", client.Lines);
        // Gives `Dispose()` a server that has not been disposed yet.
        server = new FakeGameServer();
    }

    [Fact]
    public void Cancel_on_the_loading_screen_ends_the_window_at_login()
    {
        SailOut();
        // Logins now get no answer, so the recovery cannot finish before the click on cancel.
        server.On<LoginMsg>();
        server.DropEveryone();
        Assert.True(client.StepUntil(() => Manager.reconnecting && client.Scene.Loading.IsVisible));
        client.Click(client.Scene.Loading.cancel!);
        Assert.False(Manager.reconnecting);
        Assert.Equal("Yeniden bağlanma iptal edildi. Tekrar giriş yapabilirsiniz.", Shown);
        // Longer than the 2 s between attempts, so a retry left running after the cancel would
        // show up as an active client.
        client.StepFor(3);
        Assert.False(Manager.Client.active);
        Assert.True(client.Scene.Login.IsVisible);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("refused")]
    public void A_list_without_the_captain_or_another_refusal_ends_the_window_with_its_text(string answer)
    {
        SailOut();
        server.On<LoginMsg>((connection, message) =>
        {
            if (answer == "refused")
            {
                // Only the "already logged in" refusal is retried; another text ends the window
                // and is appended to the message shown.
                connection.Send(new ErrorMsg { text = "Server is shutting down", causesDisconnect = true });
                return;
            }
            connection.isAuthenticated = true;
            connection.Send(new LoginSuccessMsg { account = message.account });
            connection.Send(new CharactersAvailableMsg { characters = [new CharacterPreview { name = "Baska", equipment = [] }] });
        });
        server.DropEveryone();
        // Waiting for the start first matters: `reconnecting` is still false right after the drop,
        // so the second wait alone would pass at once.
        Assert.True(client.StepUntil(() => Manager.reconnecting));
        Assert.True(client.StepUntil(() => !Manager.reconnecting));
        Assert.Equal(answer == "missing" ? "Önceki karakter bulunamadı. Lütfen tekrar giriş yapın." : "Yeniden bağlantı tamamlanamadı. Server is shutting down", Shown);
        Assert.Equal(NetworkState.Offline, Manager.state);
    }

    [Fact]
    public void A_loss_in_the_lobby_starts_no_window()
    {
        server.AcceptLogins("Kaptan");
        // The selection is received but not answered, which holds the client in the lobby, short
        // of the world.
        server.On<CharacterSelectMsg>();
        client.Type(client.Scene.Login.accountInput!, "Kaptan");
        client.Type(client.Scene.Login.passwordInput!, "pw");
        client.Click(client.Scene.Login.loginButton!);
        Assert.True(client.StepUntil(() => server.Received.OfType<CharacterSelectMsg>().Any()));
        server.DropEveryone();
        Assert.True(client.StepUntil(() => !Manager.Client.active));
        // Well past the 0.25 s after which a recovery would make its first attempt.
        client.StepFor(1);
        Assert.False(Manager.reconnecting);
        Assert.Equal("Sunucu bağlantısı kesildi. Lütfen tekrar deneyin.", Shown);
        Assert.DoesNotContain(client.Lines, l => l.StartsWith("[ClientReconnect]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_never_reconnects()
    {
        using var host = new ClientScreenRig(host: true);
        using (host.World.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            // The factory must be set before `StartServer`, which then listens on a memory hub of
            // this test's own.
            manager.transportFactory = new MemoryTransportHub().CreateTransport;
            Assert.True(GameWorlds.StartServer(host.World, port: 0, host: true));
            // The state is forced to World so that the refusal below comes from being a host and
            // not from being outside the world.
            manager.state = NetworkState.World;
            Assert.False(manager.TryBeginAutomaticReconnect());
            Assert.False(manager.reconnecting);
        }
    }
}
