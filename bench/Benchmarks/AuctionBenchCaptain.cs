/*
 * Hosts one game client in a World of its own, so that many can run in one process. The
 * constructor only starts the connection; sign-in, creation and entry move on as the caller steps
 * World. Replies gather in Lists and Errors, which the caller polls to know when Create, Select
 * and Bid may follow, in that order.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Benchmarks;

/// <summary>A client program of the game that signs in with a password, creates its captain and sails him; the benchmark steps it.</summary>
sealed class AuctionBenchCaptain
{
    public const string Password = "bench";

    public AuctionBenchCaptain(string account, int port)
    {
        Account = account;
        World = GameWorlds.CreateClient(new WorldOptions { Name = "bench-auction-" + account, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        World.LoadScene(GameWorlds.WorldSceneName);
        using var scope = World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
        authenticator.loginAccount = account;
        authenticator.loginPassword = Password;
        manager.networkAddress = "127.0.0.1";
        manager.port = port;
        manager.StartClient();
        // Registered without the authentication requirement, so an error sent before sign-in
        // completes still lands in Errors and ends the caller's wait.
        NetworkClient.For(World).RegisterHandler<ErrorMsg>(Errors.Add, requireAuthentication: false);
        NetworkClient.For(World).RegisterHandler<CharactersAvailableMsg>(Lists.Add);
    }

    public string Account { get; }
    public World World { get; }
    public List<ErrorMsg> Errors { get; } = new();
    public List<CharactersAvailableMsg> Lists { get; } = new();

    /// <summary>The client's own ship's auction bridge once the captain is at sea.</summary>
    public PlayerAuctionRequest? Bridge => NetworkClient.For(World).localPlayer?.GetComponent<PlayerAuctionRequest>();

    public void Create() => On(() => NetworkClient.For(World).Send(new CharacterCreateMsg { name = Account, classIndex = 0, familyNumber = 1 }));

    public void Select() => On(() =>
    {
        var client = NetworkClient.For(World);
        if (!client.ready) client.Ready();
        client.Send(new CharacterSelectMsg { index = 0 });
    });

    /// <summary>
    /// Bridge is null until the captain's ship has spawned on this client, so a bid before then
    /// throws.
    /// </summary>
    public void Bid(int auctionId, long amount) => On(() => Bridge!.PlaceBid(auctionId, amount));

    /// <summary>
    /// Entering World first makes the singletons and network calls inside the action resolve to
    /// this client and not to another world in the process.
    /// </summary>
    public void On(Action action)
    {
        using (World.Enter()) action();
    }
}
