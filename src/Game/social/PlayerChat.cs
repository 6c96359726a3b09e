using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server.Auth;

namespace Zav.Game.Social;

/// <summary>
/// A captain's chat. On the client it turns a typed line into a channel command (local, whisper
/// "/w", party "/p", fleet "/g"), sends speech bubbles and puts the server's rows into the chat
/// window. On the server it gates every line (chat kick, mute and ban, a token bucket), cleans it
/// and hands it to each captain of its audience that may read chat, on that captain's own chat;
/// bubbles go to every client that sees the ship. Other features put information lines into one
/// captain's chat with <see cref="SendInfo"/> and into everyone's with <see cref="SendGlobalMessage"/>.
/// </summary>
public sealed partial class PlayerChat : NetworkBehaviour
{
    public const int GameMasterMaxLength = 140;
    public const int ShipMessageMaxLength = 70;
    public const float ShipMessageDuration = 6;
    public const double ShipMessageInterval = 2;
    public const float ChatMessagesPerSecond = 1;
    public const float ChatBurst = 3;

    /// <summary>The ship this chat belongs to, set on the template.</summary>
    public Player? player;
    public PlayerGuild? guild;
    public PlayerParty? party;

    public ChannelInfo whisperChannel = new("/w", "(TO)", "(Özel)", null);
    public ChannelInfo localChannel = new("", "", "", null);
    public ChannelInfo partyChannel = new("/p", "(Parti)", "(Parti)", null);
    public ChannelInfo guildChannel = new("/g", "(Klan)", "(Klan)", null);
    public ChannelInfo infoChannel = new("", "(Bilgi)", "(Bilgi)", null);

    /// <summary>The longest line a captain may send, in UTF-16 units as typed.</summary>
    public int maxLength = 100;

    /// <summary>Server: network time before which a new bubble of this captain is ignored.</summary>
    public double nextServerShipMessage;
    /// <summary>Client: unscaled time before which the captain cannot send a bubble.</summary>
    public double nextClientShipMessage;

    /// <summary>Client: raised with every line typed into the chat (after the tab's prefix was put in front).</summary>
    public event Action<string>? onSubmit;

    /// <summary>Server: tokens left in the bucket; one line takes one, one comes back a second.</summary>
    public float chatTokens = ChatBurst;
    /// <summary>Server: unscaled time of the bucket's last refill.</summary>
    public double chatTokensAt;
    /// <summary>Server: unscaled time before which no second "too fast" notice goes out.</summary>
    public double nextRateNotice;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        if (player != null) player.chat ??= this;
        guild ??= GetComponent<PlayerGuild>();
        party ??= GetComponent<PlayerParty>();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        ScheduleLoginSanctionNotice();
    }

    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        // A kick under an earlier captain of this client holds for the new one too.
        if (ClientSessionChatKicked) SendCommand(CmdRestoreChatSessionKick);
    }

    public override void OnStopClient()
    {
        nextClientShipMessage = 0;
        base.OnStopClient();
    }

    string CaptainName => player?.Name ?? Name;

    /// <summary>The longest line this captain may send: <see cref="maxLength"/>, for a game master at least 140.</summary>
    public int EffectiveMaxLength => player?.isGameMaster == true ? Math.Max(maxLength, GameMasterMaxLength) : maxLength;

    double UnscaledNow => World!.Clock.UnscaledTime;

    /// <summary>The world's clock in UTC Unix seconds (the device's on a client).</summary>
    long UtcUnixNow => new DateTimeOffset(DateTime.SpecifyKind(World!.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>Server: the ship's owner is still connected (a ship lingering after a lost connection is not).</summary>
    bool HasLiveClient => FirebaseGameAdmin.Connected(connectionToClient);
}
