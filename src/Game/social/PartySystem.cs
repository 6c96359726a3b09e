using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// The server's party authority: the registry of live parties and the operations that change
/// them. Parties live only in memory, per server world; an id names one party for the world's
/// whole life and is never handed out again. Every change gives each online member his copy
/// (<see cref="BroadcastChanges"/>). Refused operations change nothing and say nothing.
/// </summary>
public static class PartySystem
{
    const string Tag = nameof(PartySystem);

    static readonly WorldLocal<Dictionary<int, Party>> registry = new(() => new Dictionary<int, Party>());
    static readonly WorldLocal<Counter> ids = new(() => new Counter());

    sealed class Counter
    {
        public int next = 1;
    }

    /// <summary>Every live party by id.</summary>
    public static Dictionary<int, Party> parties => registry.Value;

    /// <summary>The id the next party takes.</summary>
    public static int nextPartyId => ids.Value.next;

    public static bool PartyExists(int partyId) => parties.ContainsKey(partyId);

    /// <summary>Gives one member his copy of the party; a name nobody sails under is skipped.</summary>
    public static void BroadcastTo(string? member, Party party)
    {
        if (!ServerOnly.Check(Tag, nameof(BroadcastTo))) return;
        if (member != null && Player.onlinePlayers.TryGetValue(member, out var player) && player.party is { } component)
            component.party = party;
    }

    /// <summary>Publishes a party value to its members in list order and makes it the registry's.</summary>
    public static void BroadcastChanges(Party party)
    {
        if (!ServerOnly.Check(Tag, nameof(BroadcastChanges))) return;
        foreach (var member in party.members ?? []) BroadcastTo(member, party);
        parties[party.partyId] = party;
    }

    public static void FormParty(string creator, string firstMember)
    {
        if (!ServerOnly.Check(Tag, nameof(FormParty))) return;
        var counter = ids.Value;
        var party = new Party(counter.next++, creator, firstMember);
        BroadcastChanges(party);
        Log.Info($"[{Tag}] {creator} formed a new party with {firstMember}");
    }

    public static void AddToParty(int partyId, string member)
    {
        if (!ServerOnly.Check(Tag, nameof(AddToParty))) return;
        if (!parties.TryGetValue(partyId, out var party) || party.IsFull) return;
        party.members = [.. party.members ?? [], member];
        BroadcastChanges(party);
        Log.Info($"[{Tag}] {member} was added to party {partyId}");
    }

    public static void KickFromParty(int partyId, string requester, string member)
    {
        if (!ServerOnly.Check(Tag, nameof(KickFromParty))) return;
        if (parties.TryGetValue(partyId, out var party) && party.master == requester && party.Contains(member) && member != requester)
            LeaveParty(partyId, member);
    }

    /// <summary>A member other than the master leaves; a party left with one name dissolves.</summary>
    public static void LeaveParty(int partyId, string member)
    {
        if (!ServerOnly.Check(Tag, nameof(LeaveParty))) return;
        if (!parties.TryGetValue(partyId, out var party) || party.master == member || !party.Contains(member)) return;
        party.members = party.members!.Where(name => !string.Equals(name, member, StringComparison.Ordinal)).ToArray();
        if (party.members.Length < 2)
        {
            foreach (var remaining in party.members) BroadcastTo(remaining, Party.Empty);
            parties.Remove(partyId);
        }
        else BroadcastChanges(party);
        BroadcastTo(member, Party.Empty);
        Log.Info($"[{Tag}] {member} left the party");
    }

    public static void DismissParty(int partyId, string requester)
    {
        if (!ServerOnly.Check(Tag, nameof(DismissParty))) return;
        if (!parties.TryGetValue(partyId, out var party) || party.master != requester) return;
        foreach (var member in party.members ?? []) BroadcastTo(member, Party.Empty);
        parties.Remove(partyId);
        Log.Info($"[{Tag}] {requester} dismissed the party");
    }

    public static void SetPartyExperienceShare(int partyId, string requester, bool value)
    {
        if (!ServerOnly.Check(Tag, nameof(SetPartyExperienceShare))) return;
        if (!parties.TryGetValue(partyId, out var party) || party.master != requester) return;
        party.shareExperience = value;
        BroadcastChanges(party);
    }

    public static void SetPartyGoldShare(int partyId, string requester, bool value)
    {
        if (!ServerOnly.Check(Tag, nameof(SetPartyGoldShare))) return;
        if (!parties.TryGetValue(partyId, out var party) || party.master != requester) return;
        party.shareGold = value;
        BroadcastChanges(party);
    }
}
