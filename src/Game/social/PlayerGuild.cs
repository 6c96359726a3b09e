using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// A captain's fleet: his synchronised view of it (every client that sees the ship gets it, for
/// the tag beside the name), the pending invitation and the island flag; the commands of the
/// fleet windows; the answers the owning client keeps for them; and the online flag in the fleet
/// while the ship exists on the server. Commands check the sender's view; the rules of
/// <see cref="GuildSystem"/> check the registry's value again.
/// </summary>
public partial class PlayerGuild : NetworkBehaviour, IIslandOwnership
{
    /// <summary>Seconds between throttled requests (the risky-action time).</summary>
    public const double RequestSpacing = 0.5;

    [SyncOrder(1)] readonly SyncVar<string> inviteFromValue = new("");
    [SyncOrder(2)] readonly SyncVar<Guild> guildValue = new();
    [SyncOrder(3)] readonly SyncVar<bool> ownsIslandValue = new();

    /// <summary>The ship this component belongs to, set on the template.</summary>
    public Player? player;
    public float inviteWaitSeconds = 3;

    /// <summary>Who invited this captain; "" for no pending invitation.</summary>
    public string inviteFrom { get => inviteFromValue.Value; set => inviteFromValue.Value = value ?? ""; }
    /// <summary>The captain's view of his fleet (<see cref="Guild.ViewFor"/>); <see cref="Guild.Empty"/> in none.</summary>
    public Guild guild { get => guildValue.Value; set => guildValue.Value = value; }
    /// <summary>The captain's fleet owns an island; the damage resolution reads it.</summary>
    public bool ownsIsland { get => ownsIslandValue.Value; set => ownsIslandValue.Value = value; }

    public bool InGuild => !string.IsNullOrWhiteSpace(guild.name);

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        SetOnline(true);
        UpdateIslandOwnership();
    }

    public override void OnStopServer()
    {
        SetOnline(false);
        base.OnStopServer();
    }

    /// <summary>Server: marks the captain online or offline in his fleet.</summary>
    public void SetOnline(bool online)
    {
        if (World is { IsServer: true } && InGuild) GuildSystem.SetGuildOnline(guild.name!, Name, online);
    }

    /// <summary>Server: whether the captain's fleet owns an island, as the island service says.</summary>
    public void UpdateIslandOwnership()
    {
        if (!ServerOnly.Check(this, nameof(UpdateIslandOwnership))) return;
        ownsIsland = InGuild && GuildSystem.IslandOwners?.OwnsAnyIsland(guild.guildId) == true;
    }

    // ---- command helpers ----

    double Now => NetworkTime.TimeOf(World!);

    /// <summary>The risky-action throttle: false (drop the request) before the captain's next time; otherwise moves it on.</summary>
    bool PassThrottle()
    {
        if (player == null || Now < player.nextRiskyActionTime) return false;
        player.nextRiskyActionTime = Now + RequestSpacing;
        return true;
    }

    bool Holds(GuildPermission permission) => InGuild && guild.HasPermission(Name, permission);
}
