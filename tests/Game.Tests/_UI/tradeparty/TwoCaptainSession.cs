using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Game.Economy;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;

namespace Zav.Game.Tests.TradeParty;

/// <summary>
/// The HUD session's captain "Kaptan" and a second captain "Bosun" on a client without a window,
/// both on the same server and memory hub; each client's frame steps the other, and the server
/// counts what Kaptan's client sends.
/// </summary>
sealed class TwoCaptainSession : IDisposable
{
    public const string Partner = "Bosun";

    public TwoCaptainSession()
    {
        Session = new HudSession();
        Bosun = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = Session.OnServer(() => NetworkServer.For(Session.Server.World).listenPort).ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, window: null, hud: true);
        Bosun.StepWith(Session.Server.World, Session.Hub);
        Bosun.StepWith(Session.Client.World);
        Session.Client.StepWith(Bosun.World);
        SignInSteps.SailOutAsNewcomer(Bosun, Partner, "deniz-sifresi");
        Assert.True(Client.StepUntil(() => PartnerOnClient != null && ServerPartner != null), "Bosun was never shown to Kaptan");
        Client.Frame(2);
    }

    public HudSession Session { get; }
    public ClientScreenRig Client => Session.Client;
    public ClientScreenRig Bosun { get; }
    public TradePartyView View => new(Client);
    public TradePartyView BosunView => new(Bosun);

    public Player ServerShip => Session.ServerShip!;
    public Player? ServerPartner => Session.OnServer(() => Player.onlinePlayers.GetValueOrDefault(Partner));
    public Player? PartnerOnClient => View.Other(Partner);

    public int Received<T>(string command) => Session.Received(typeof(T), command);

    /// <summary>Both captains trading with each other on the server, as after an accepted request.</summary>
    public void StartTrade()
    {
        Session.OnServer(() =>
        {
            var (kaptan, bosun) = (ServerShip, ServerPartner!);
            kaptan.target = bosun;
            bosun.target = kaptan;
            kaptan.GetComponent<PlayerTrading>()!.requestFrom = bosun.Name;
            bosun.GetComponent<PlayerTrading>()!.requestFrom = kaptan.Name;
        });
        Assert.True(Client.StepUntil(() => View.On(() => View.Ship.state) == Player.StateTrading && View.Shown(View.Trading.panel)), "the trade did not start");
    }

    public void Dispose()
    {
        Bosun.Dispose();
        Session.Dispose();
    }
}
