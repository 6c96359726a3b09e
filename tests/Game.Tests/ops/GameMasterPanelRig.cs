using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server.Auth;
using Zav.Game.Social;
using Zav.Game.Tests.Auth;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The game-master panel of a client program with its HUD against a real server (real SQLite
/// file): the captain signs in through the identity stand-in, whose user the operator's list
/// names unless the rig is told otherwise, and sails out. The server counts the game-master
/// requests it receives.
/// </summary>
sealed class GameMasterPanelRig : IDisposable
{
    static readonly uint ExecuteId = Fnv1a.Hash32(typeof(PlayerGameMasterTool).FullName + "." + nameof(PlayerGameMasterTool.CmdExecute));
    static readonly uint FeedId = Fnv1a.Hash32(typeof(PlayerChat).FullName + "." + nameof(PlayerChat.CmdGlobalModerationFeed));
    static readonly uint ChatAdministrationId = Fnv1a.Hash32(typeof(PlayerChat).FullName + "." + nameof(PlayerChat.CmdChatAdministration));
    int requests, chatRequests;

    public GameMasterPanelRig(bool gameMaster = true, Func<World, ClientWindow>? window = null)
    {
        Identity = new IdentityClient();
        if (gameMaster) WriteRights(TestTokens.Uid);
        using (Server.World.Enter())
        {
            var net = NetworkServer.For(Server.World);
            var dispatch = net.GetHandler<CommandMessage>() ?? net.CommandDispatcher;
            net.RegisterHandler<CommandMessage>((connection, message) =>
            {
                if (message.functionId == ExecuteId) requests++;
                if (message.functionId == FeedId || message.functionId == ChatAdministrationId)
                {
                    chatRequests++;
                    ChatLog.Add(ChatColumnRequest.Read(message.functionId == FeedId, message.payload));
                }
                dispatch(connection, message);
            });
        }
        Client = Identity.Open(window: window, hud: true);
        Input = Client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        IdentityClient.SignIn(Client, TestTokens.Email, IdentityClient.Password, remember: false);
        IdentityClient.CreateAndSail(Client);
        Assert.True(Client.StepUntil(() => !Client.Scene.Loading.IsVisible, 20), "the loading screen stayed");
        if (gameMaster) Assert.True(Client.StepUntil(() => OnClient(() => Player.localPlayer!.isGameMaster)), "the client was not told of the right");
        Client.Frame(2);
    }

    public IdentityClient Identity { get; }
    public ClientScreenRig Client { get; }
    public SimulatedInput Input { get; }
    public Zav.Game.Tests.Database.StoreTestWorld Server => Identity.Id.Rig.Server;
    public UIGameMasterTool Panel => Client.Hud!.GameMaster;
    /// <summary>Game-master requests the server has received.</summary>
    public int Requests => requests;
    /// <summary>Requests of the panel's chat column (the feed and the administration) the server has received.</summary>
    public int ChatRequests => chatRequests;
    /// <summary>Those requests in arrival order.</summary>
    public List<ChatColumnRequest> ChatLog { get; } = new();

    public void WriteRights(params string[] uids) =>
        File.WriteAllText(Path.Combine(Server.World.DataPath, GameMasterRightsFile.FileName), string.Join("\n", uids) + "\n");

    public T OnClient<T>(Func<T> read) => Client.OnWorld(read);

    public void OnClient(Action action) => Client.OnWorld(() => { action(); return 0; });

    public T OnServer<T>(Func<T> read)
    {
        using (Server.World.Enter()) return read();
    }

    public int OwnId => OnClient(() => Player.localPlayer!.playerId);

    public string Text(TextLabel label) => OnClient(() => label.Text);

    /// <summary>Rows of the audit table; none while it was never made.</summary>
    public List<game_master_audit> Audits() => OnServer(() =>
    {
        var db = Game.Database.Database.singleton!.connection!;
        return db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name='game_master_audit'") == 0
            ? new List<game_master_audit>()
            : db.Query<game_master_audit>("SELECT * FROM game_master_audit ORDER BY id");
    });

    /// <summary>Presses a key for one frame and lets it go.</summary>
    public void Press(KeyCode key)
    {
        Input.Press(key);
        Client.Frame();
        Input.Release(key);
        Client.Frame();
    }

    /// <summary>Types into a field (replacing what it held) and lets the focus go.</summary>
    public void Type(InputField field, string text)
    {
        Client.Type(field, text);
        OnClient(() => field.DeactivateInputField());
        Client.Frame();
    }

    /// <summary>
    /// Clicks the component with the server standing still, so the request it sends stays unanswered:
    /// a click's frames step the server too, whose reply could then already be on its way.
    /// </summary>
    public void ClickWithServerStill(Component target)
    {
        Client.Input.MousePosition = Client.CenterOf(target);
        ClientAloneFor(1.0 / 30);
        Client.Input.SetButton(PointerButton.Left, true);
        ClientAloneFor(1.0 / 30);
        Client.Input.SetButton(PointerButton.Left, false);
        ClientAloneFor(1.0 / 30);
    }

    /// <summary>Steps the client alone, the server standing still (nothing it would send arrives).</summary>
    public void ClientAloneFor(double seconds)
    {
        const double frame = 1.0 / 30;
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            Client.Clock.Advance(frame);
            Client.World.Tick();
        }
    }

    /// <summary>Opens the panel with F10 and shows the page.</summary>
    public void Open(int page = 0)
    {
        if (!OnClient(() => Panel.IsOpen)) Press(KeyCode.F10);
        Assert.True(OnClient(() => Panel.IsOpen), "F10 did not open the panel");
        OnClient(() => Panel.ShowTab(page));
        Client.Frame();
    }

    /// <summary>Inspects the id through the form and waits for the reply.</summary>
    public void Inspect(int id)
    {
        Type(Panel.targetIdInput!, id.ToString());
        Client.Click(Panel.inspectButton!);
        Assert.True(Client.StepUntil(() => OnClient(() => Panel.PendingRequest == 0 && Panel.Selected.id == id)), "the inspection did not come back");
        Client.Frame(2);
    }

    public void Dispose() => Identity.Dispose();
}

/// <summary>A request of the chat column as the server read it: a feed request (its remove id) or an administration one.</summary>
sealed record ChatColumnRequest(string? removeId, byte action, long value, int offset)
{
    public bool IsFeed => removeId != null;

    public static ChatColumnRequest Read(bool feed, ReadOnlyMemory<byte> payload)
    {
        var reader = new NetworkReader(payload);
        return feed
            ? new ChatColumnRequest(reader.Read<string>() ?? "", 0, 0, 0)
            : new ChatColumnRequest(null, reader.Read<byte>(), reader.Read<long>(), reader.Read<int>());
    }
}
