using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Captains of real client programs on a ready server with its real store (the session rig), each
/// client with a recording chat window; the captains sail from the same start, so each sees the others.
/// </summary>
sealed class ChatRig : IDisposable
{
    public ChatRig(Action<NetworkManagerMMO>? configure = null, string? dataPath = null) => Sessions = new SessionRig(configure, dataPath: dataPath);

    public SessionRig Sessions { get; }
    public Dictionary<string, SessionClient> Clients { get; } = new();
    public Dictionary<string, RecordingChatWindow> Windows { get; } = new();

    /// <summary>A new account whose captain enters the world; returns his ship on the server.</summary>
    public Player Captain(string name) => Sessions.EnterWorld(Created(name));

    /// <summary>Registered and created, but not in the world yet (a test stores something for the account first).</summary>
    public SessionClient Created(string name) => WithWindow(name, Sessions.NewCaptain(name));

    /// <summary>An account of an earlier run signs in again; its captain is not in the world yet.</summary>
    public SessionClient Returning(string name) => WithWindow(name, Sessions.SignIn(name));

    SessionClient WithWindow(string name, SessionClient client)
    {
        Clients[name] = client;
        var window = new RecordingChatWindow();
        Windows[name] = window;
        client.On(() => ChatWindows.Registered = window);
        return client;
    }

    /// <summary>The server's clock in UTC Unix seconds.</summary>
    public long UtcNow => On(() => new DateTimeOffset(World.Current.Clock.UtcNow).ToUnixTimeSeconds());

    /// <summary>Waits until every one of the captains' clients has all of them spawned.</summary>
    public void WaitUntilInView(params string[] names) =>
        Assert.True(StepUntil(() => names.All(a => names.All(b => Copy(a, b) != null))), "the captains do not see each other");

    /// <summary>The reader's client copy of the captain's ship, or none.</summary>
    public Player? Copy(string reader, string captain)
    {
        var netId = On(() => Ship(captain).netId);
        return Clients[reader].On(() => Clients[reader].Copy(netId));
    }

    /// <summary>Runs on the captain's own client, on his copy of his chat.</summary>
    public T Ask<T>(string name, Func<PlayerChat, T> request)
    {
        var client = Clients[name];
        return client.On(() => request(client.OwnShip!.chat!));
    }

    public void Ask(string name, Action<PlayerChat> request) => Ask<bool>(name, chat => { request(chat); return true; });

    /// <summary>The client sends the chat command as a modified client could, without the client's own checks.</summary>
    public void RawCommand(string name, string method, Action<NetworkWriter> arguments)
    {
        var client = Clients[name];
        var writer = new NetworkWriter();
        arguments(writer);
        client.On(() =>
        {
            var chat = client.OwnShip!.chat!;
            client.Client.connection!.Send(new CommandMessage
            {
                netId = chat.netId,
                componentIndex = chat.ComponentIndex,
                functionId = Fnv1a.Hash32(typeof(PlayerChat).FullName + "." + method),
                payload = writer.ToArray(),
            });
        });
    }

    public Player Ship(string name) => Sessions.Ship(name)!;

    public PlayerChat ServerChat(string name) => Ship(name).chat!;

    public void On(Action action) => Sessions.On(action);

    public T On<T>(Func<T> read) => Sessions.On(read);

    /// <summary>A text as the captain's client shows it.</summary>
    public string Text(string name, string key, params object?[] args) => Clients[name].On(() => LocalizationManager.Get(key, args));

    public bool StepUntil(Func<bool> condition, double seconds = 10) => Sessions.StepUntil(condition, seconds);

    public void StepFor(double seconds) => Sessions.StepFor(seconds);

    public void Dispose() => Sessions.Dispose();
}

/// <summary>A chat window that keeps the rows it was given, with their colour when one was.</summary>
sealed class RecordingChatWindow : IChatWindow
{
    public int currentTab { get; set; }
    public List<(ChatMessage row, Color? colour, bool bold)> Rows { get; } = new();
    public List<string> Removed { get; } = new();
    public int Cleared { get; private set; }

    /// <summary>The rows' texts as the window builds them.</summary>
    public List<string> Texts => Rows.Select(r => r.row.Construct()).ToList();

    public void AddMessage(ChatMessage message) => Rows.Add((message, null, false));

    public void AddMessage(ChatMessage message, Color colour, bool bold) => Rows.Add((message, colour, bold));

    public void RemoveMessage(string messageId) => Removed.Add(messageId);

    public void ClearChatHistory()
    {
        Cleared++;
        Rows.Clear();
    }
}
