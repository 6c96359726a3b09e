using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// A captain's party: his synchronised copy of it (what the party window, name colours and gold
/// sharing read), the pending invitation, the commands of the party window and the members near
/// him. Only the server's <see cref="PartySystem"/> changes parties; a refused command changes
/// nothing and answers nothing. When the ship leaves the world its master's party ends and anyone
/// else leaves his.
/// </summary>
public partial class PlayerParty : NetworkBehaviour, IExperienceSharingParty
{
    [SyncOrder(1)] readonly SyncVar<Party> partyValue = new();
    [SyncOrder(2)] readonly SyncVar<string> inviteFromValue = new("");

    /// <summary>The ship this component belongs to, set on the template.</summary>
    public Player? player;
    /// <summary>Seconds every invitation command makes the captain wait before the next throttled request.</summary>
    public float inviteWaitSeconds = 3;
    /// <summary>The reused result of <see cref="GetMembersInProximity"/>.</summary>
    public readonly List<Player> proximity = new();

    /// <summary>This member's copy of his party; <see cref="Party.Empty"/> in none.</summary>
    public Party party { get => partyValue.Value; set => partyValue.Value = value; }
    /// <summary>Who invited this captain; "" for no pending invitation.</summary>
    public string inviteFrom { get => inviteFromValue.Value; set => inviteFromValue.Value = value ?? ""; }

    public bool InParty => party.partyId > 0;

    /// <summary>In a party that shares experience: the party's share replaces the captain's own kill reward.</summary>
    public bool SharesExperience => InParty && party.shareExperience;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        GetComponent<Combat>()?.onKilledEnemy.AddListener(OnKilledEnemy);
    }

    // The ship is leaving the world (logout, or a dropped connection no longer kept).
    public override void OnStopServer()
    {
        if (InParty && World is { IsServer: true })
        {
            if (party.master == Name) PartySystem.DismissParty(party.partyId, Name);
            else PartySystem.LeaveParty(party.partyId, Name);
        }
        base.OnStopServer();
    }

    /// <summary>Server: this captain and the members of his party whose clients observe his ship, in observer order.</summary>
    public List<Player> GetMembersInProximity()
    {
        proximity.Clear();
        if (!ServerOnly.Check(this, nameof(GetMembersInProximity)) || !InParty || netIdentity == null) return proximity;
        foreach (var connection in netIdentity.observers.Values)
            if (connection.identity?.GetComponent<Player>() is { } observer && party.Contains(observer.Name))
                proximity.Add(observer);
        return proximity;
    }

    // ---- client: the party window's requests ----

    public void RequestInvite(string otherName) => SendCommand(CmdInvite, otherName);
    public void RequestInviteById(int otherId) => SendCommand(CmdInviteById, otherId);
    public void RequestAcceptInvite() => SendCommand(CmdAcceptInvite);
    public void RequestDeclineInvite() => SendCommand(CmdDeclineInvite);
    public void RequestKick(string member) => SendCommand(CmdKick, member);
    public void RequestLeave() => SendCommand(CmdLeave);
    public void RequestDismiss() => SendCommand(CmdDismiss);
    public void RequestSetExperienceShare(bool value) => SendCommand(CmdSetExperienceShare, value);
    public void RequestSetGoldShare(bool value) => SendCommand(CmdSetGoldShare, value);

    // ---- server ----

    double Now => NetworkTime.TimeOf(World!);

    /// <summary>Invites an online captain in no party by name; whatever happens, the next throttled request waits 3 s.</summary>
    [Command]
    public void CmdInvite(string otherName)
    {
        if (player == null) return;
        var now = Now;
        if (otherName != Name && Player.onlinePlayers.TryGetValue(otherName ?? "", out var other) && now >= player.nextRiskyActionTime)
            Invite(other, " to party");
        player.nextRiskyActionTime = now + inviteWaitSeconds;
    }

    /// <summary>Invites the online captain with that player id; whatever happens, the next throttled request waits 3 s.</summary>
    [Command]
    public void CmdInviteById(int otherId)
    {
        if (player == null) return;
        var now = Now;
        if (otherId > 0 && now >= player.nextRiskyActionTime)
        {
            var other = Player.onlinePlayers.Values.FirstOrDefault(p => p != player && p.playerId == otherId);
            if (other != null) Invite(other, " to party by ID");
        }
        player.nextRiskyActionTime = now + inviteWaitSeconds;
    }

    // Any member may invite while his party has room; the invitation carries his name only.
    void Invite(Player other, string how)
    {
        if (party.IsFull || other.party is not { } invited || invited.InParty) return;
        invited.inviteFrom = Name;
        Log.Info("[PlayerParty] " + Name + " invited " + other.Name + how);
    }

    /// <summary>Joins the inviter: a new party with him as master, or his party while it has room.</summary>
    [Command]
    public void CmdAcceptInvite()
    {
        if (!InParty && inviteFrom.Length > 0 && Player.onlinePlayers.TryGetValue(inviteFrom, out var inviter) && inviter.party is { } theirs)
        {
            if (!theirs.InParty) PartySystem.FormParty(inviter.Name, Name);
            else PartySystem.AddToParty(theirs.party.partyId, Name);
        }
        inviteFrom = "";
    }

    [Command]
    public void CmdDeclineInvite() => inviteFrom = "";

    [Command]
    public void CmdKick(string member) => PartySystem.KickFromParty(party.partyId, Name, member ?? "");

    [Command]
    public void CmdLeave() => PartySystem.LeaveParty(party.partyId, Name);

    [Command]
    public void CmdDismiss() => PartySystem.DismissParty(party.partyId, Name);

    [Command]
    public void CmdSetExperienceShare(bool value) => PartySystem.SetPartyExperienceShare(party.partyId, Name, value);

    [Command]
    public void CmdSetGoldShare(bool value) => PartySystem.SetPartyGoldShare(party.partyId, Name, value);
}
