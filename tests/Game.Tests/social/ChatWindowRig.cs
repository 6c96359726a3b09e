using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Server;
using Zav.Game.UI;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Captains of real client programs on a ready server with its store on loopback, each client with
/// the HUD's chat window, driven like a player: pointer, typed text and Enter through the UI's and
/// the key layer's input. Anne and Bart share the fleet "SW" and a party, Cara is alone (when asked).
/// The server counts the chat commands it received by name.
/// </summary>
sealed class ChatWindowRig : IDisposable
{
    public static readonly string[] Everyone = ["Anne", "Bart", "Cara"];
    readonly List<uint> commands = new();

    /// <param name="window">Opens Anne's program window (the others draw nothing).</param>
    /// <param name="beforeEntry">Runs on the server before the captains enter the world (a stored sanction).</param>
    public ChatWindowRig(Func<World, ClientWindow>? window = null, Action<ChatWindowRig>? beforeEntry = null, bool fleetAndParty = true)
    {
        Sessions = new SessionRig();
        var net = Sessions.Net;
        Sessions.On(() => net.RegisterHandler<CommandMessage>((connection, message) =>
        {
            commands.Add(message.functionId);
            net.CommandDispatcher(connection, message);
        }));
        foreach (var name in Everyone)
        {
            var client = Sessions.NewCaptain(name, window: name == "Anne" ? window : null);
            Clients[name] = client;
            client.On(() =>
            {
                var ui = UiSystem.Of(World.Current);
                if (client.Window == null) ui.ScreenSize = new Vector2(1280, 720);
                ui.InputSource = null;
                InputState.Current.Source = new SimulatedInput();
                Chats[name] = HudScene.Build()!.Chat;
            });
        }
        beforeEntry?.Invoke(this);
        foreach (var name in Everyone) Sessions.EnterWorld(Clients[name]);
        if (fleetAndParty)
        {
            Sessions.On(() =>
            {
                Assert.True(GuildSystem.CreateGuild("Anne", 1, "SeaWolves", "SW"));
                Assert.True(GuildSystem.AddToGuild("SeaWolves", "Anne", "Bart", 1, fromApplication: false));
                PartySystem.FormParty("Anne", "Bart");
            });
        }
        // Every client sees every ship (so fleet tags show) and the members know their party.
        Assert.True(StepUntil(() => Everyone.All(reader => Everyone.All(other => Copy(reader, other) != null))
            && (!fleetAndParty || Everyone.All(reader => new[] { "Anne", "Bart" }.All(member => On(reader, () => Copy(reader, member)!.guild!.InGuild)))
                && InParty("Anne") && InParty("Bart"))), "the captains are not ready");
        Frames(2);
    }

    public SessionRig Sessions { get; }
    public Dictionary<string, SessionClient> Clients { get; } = new();
    public Dictionary<string, UIChat> Chats { get; } = new();

    public T On<T>(string name, Func<T> read) => Clients[name].On(read);
    public void On(string name, Action action) => Clients[name].On(action);

    public Player? Copy(string reader, string captain)
    {
        var netId = Sessions.On(() => Sessions.Ship(captain)!.netId);
        return Clients[reader].On(() => Clients[reader].Copy(netId));
    }

    public Player Own(string name) => On(name, () => Clients[name].OwnShip!);
    public bool InParty(string name) => On(name, () => UIChat.HasLocalParty);

    /// <summary>How many calls of the chat command the server received.</summary>
    public int Received(string command) => commands.Count(id => id == Fnv1a.Hash32(typeof(PlayerChat).FullName + "." + command));

    public void Frames(int count = 1) => Sessions.StepFor(count * SessionRig.Frame);
    public bool StepUntil(Func<bool> condition, double seconds = 15) => Sessions.StepUntil(condition, seconds);

    // ---- what a window shows ----

    /// <summary>The rows under the window's content, oldest first.</summary>
    public List<UIChatEntry> Rows(string name) => On(name, () =>
    {
        var content = Chats[name].content!;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).SceneObject.GetComponent<UIChatEntry>()!).ToList();
    });

    /// <summary>The texts of the rows shown in the current tab, as drawn (markup read).</summary>
    public List<string> Shown(string name) => On(name, () =>
        Rows(name).Where(r => r.SceneObject.ActiveSelf).Select(r => r.text!.ShownText).ToList());

    public bool WaitForRows(string name, int count) => StepUntil(() => Rows(name).Count >= count);

    // ---- driving a window ----

    UiInput Input(string name) => On(name, () => UiSystem.Current.Input);

    public Vector2 CenterOf(string name, Component target) => On(name, () =>
    {
        UiSystem.Current.UpdateCanvases();
        return ((RectTransform)target.Transform).ScreenRect.Center;
    });

    public void Click(string name, Component target, PointerButton button = PointerButton.Left) => ClickAt(name, CenterOf(name, target), button);

    public void ClickAt(string name, Vector2 point, PointerButton button = PointerButton.Left)
    {
        var input = Input(name);
        input.MousePosition = point;
        Frames();
        input.SetButton(button, true);
        Frames();
        input.SetButton(button, false);
        Frames();
    }

    /// <summary>Clicks into the chat's input, empties it and types the text.</summary>
    public void Type(string name, string text)
    {
        var field = Chats[name].messageInput!;
        Click(name, field);
        On(name, () => field.SetTextWithoutNotify(""));
        Input(name).TypeText(text);
        Frames();
    }

    /// <summary>Enter, as the window's keyboard gives it: to the focused field and to the key layer in one frame.</summary>
    public void PressEnter(string name)
    {
        var keys = On(name, () => (SimulatedInput)InputState.Current.Source!);
        keys.Press(KeyCode.Return);
        Input(name).KeysPressed.Add(UiKey.Enter);
        Frames();
        keys.Release(KeyCode.Return);
        Frames();
    }

    public void Dispose()
    {
        Sessions.Dispose();
        foreach (var client in Clients.Values) client.Window?.Dispose();
    }
}
