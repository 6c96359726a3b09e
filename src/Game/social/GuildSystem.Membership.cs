/*
 * Covers a fleet's life on the server: founding, taking in and losing members, ranks, the notice,
 * the online flags and the end of the fleet. Operations find the fleet in the shared guilds table,
 * ask the Guild value whether the requester may act, and build a changed copy that is stored
 * before anyone is told. Founding and disbanding talk to the store directly and catch its
 * exceptions, and the online flag is broadcast without being stored. Invitations and accepted
 * applications meet in TryAddMember, and a kick ends in LeaveGuild.
 */
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

// Founding, joining, leaving, kicking, disbanding, the notice, promotion and the online flags.
public static partial class GuildSystem
{
    /// <summary>
    /// The lowest id accepted as a fleet id. Create treats anything below it as a failed
    /// allocation: 999 is refused, 1000 is used.
    /// </summary>
    const int FirstGuildId = 1000;

    /// <summary>Founds a fleet at no cost (the command charges the founder through <see cref="CreateGuildFor"/>).</summary>
    public static bool CreateGuild(string creator, int creatorLevel, string? guildName, string? abbreviation) =>
        Create(creator, creatorLevel, guildName, abbreviation, payer: null, price: 0);

    /// <summary>Founds a fleet led by an online captain, who pays the price in the same transaction that stores it.</summary>
    public static bool CreateGuildFor(Player founder, string? guildName, string? abbreviation, long price) =>
        Create(founder.Name, founder.level?.current ?? 1, guildName, abbreviation, founder, price);

    /// <summary>
    /// Common path of both public ways to found a fleet. With a null payer the price is not
    /// checked. False means that a test, the store or the id allocation refused.
    /// </summary>
    static bool Create(string creator, int creatorLevel, string? guildName, string? abbreviation, Player? payer, long price)
    {
        if (!ServerOnly.Check(Tag, nameof(CreateGuild))) return false;
        // Looks at the loaded fleets only; the store is asked further down, so a name taken by a
        // fleet that is not loaded is refused too.
        if (!IsValidGuildName(guildName) || !IsValidAbbreviation(abbreviation) || guilds.ContainsKey(guildName!)) return false;
        // An early refusal before the store is used. Gold equal to the price is enough: 500 gold
        // pays a price of 500, 499 does not.
        if (payer != null && (price < 0 || payer.gold < price)) return false;
        if (ReadyStore() is not { } store) return false;
        Guild guild;
        try
        {
            if (store.GuildExists(guildName!)) return false;
            var id = store.AllocateNewGuildId();
            if (id < FirstGuildId)
            {
                Log.Error($"[{Tag}] CreateGuild: boş lonca ID üretilemedi.");
                return false;
            }
            guild = Guild.Create(guildName!, abbreviation!, id, creator, creatorLevel);
            // The fleet and the payment go to the store in one call, so when it throws the founder
            // keeps his gold and no fleet appears.
            store.FoundGuild(guild, payer, price);
        }
        catch (Exception e)
        {
            Log.Error($"[{Tag}] CreateGuild '{guildName}' failed; nothing was stored or charged: {e.Message}");
            return false;
        }
        // The fleet is already stored, so it is broadcast without another save.
        BroadcastChanges(guild);
        News(guildName, "Filo", creator + " filoyu kurdu.", GuildPermission.None);
        LogAction(creator, "create", creator + " created guild: " + guildName);
        return true;
    }

    /// <summary>
    /// Adds a captain as Member, by invitation (the requester must be able to invite him) or by an
    /// accepted application (the requester must hold AcceptApplication). The callers make sure the
    /// captain belongs to no fleet.
    /// </summary>
    public static bool AddToGuild(string guildName, string requester, string member, int memberLevel, bool fromApplication)
    {
        if (!ServerOnly.Check(Tag, nameof(AddToGuild))) return false;
        // The || stops at the first failure, so SaveAndPublish never gets the default value that
        // TryAddMember leaves in joined when it refuses.
        if (!TryAddMember(guildName, requester, member, memberLevel, fromApplication, out var joined) || !SaveAndPublish(joined)) return false;
        AnnounceJoin(guildName, requester, member, fromApplication);
        return true;
    }

    /// <summary>
    /// Checks and builds, but neither saves nor announces. That lets AcceptApplication remove the
    /// application from the same value before its single save.
    /// </summary>
    static bool TryAddMember(string? guildName, string? requester, string? member, int memberLevel, bool fromApplication, out Guild joined)
    {
        joined = default;
        if (guildName == null || string.IsNullOrEmpty(member) || !guilds.TryGetValue(guildName, out var guild)) return false;
        // A null member list passes as not full; Append then starts the list.
        if (guild.members is { Length: >= Capacity } || guild.IsMember(member)) return false;
        // The origin decides the rule: an application needs the AcceptApplication right, an
        // invitation asks CanInvite about requester and captain together.
        var allowed = fromApplication ? guild.HasPermission(requester, GuildPermission.AcceptApplication) : guild.CanInvite(requester, member);
        if (!allowed) return false;
        // A newcomer starts online and as Member, with the level the caller gives; the level is
        // not looked up here.
        joined = guild with { members = Append(guild.members, new GuildMember { name = member, level = memberLevel, online = true, rank = GuildRank.Member }) };
        return true;
    }

    static void AnnounceJoin(string guildName, string requester, string member, bool fromApplication)
    {
        News(guildName, "Üyelik", member + " filoya katıldı. İşlemi yapan: " + requester + (fromApplication ? " (başvuru kabul edildi)." : "."), GuildPermission.None);
        LogAction(requester, "add", requester + " added " + member + " to guild: " + guildName);
    }

    /// <summary>A member leaves (or is kicked by <paramref name="kickedBy"/>); the leader cannot leave.</summary>
    public static void LeaveGuild(string guildName, string? member, string? kickedBy)
    {
        if (!ServerOnly.Check(Tag, nameof(LeaveGuild))) return;
        // CanLeave is asked for kicks as well, so a member who may not leave cannot be removed
        // this way either. The kicker's right is checked in KickFromGuild, not here.
        if (!guilds.TryGetValue(guildName, out var guild) || !guild.CanLeave(member)) return;
        var reduced = guild with { members = Without(guild.members, m => m.name == member) };
        if (!Store(reduced)) return;
        // The reduced fleet no longer lists him, so he is sent the empty fleet separately to clear
        // his view.
        BroadcastTo(member, Guild.Empty);
        News(guildName, "Üyelik", kickedBy != null ? member + ", " + kickedBy + " tarafından filodan atıldı." : member + " filodan ayrıldı.", GuildPermission.None);
        BroadcastChanges(reduced);
    }

    /// <summary>
    /// Checks the right to kick, then leaves the removal, the news and the broadcast to LeaveGuild,
    /// where the non-null kickedBy selects the kick wording.
    /// </summary>
    public static void KickFromGuild(string guildName, string requester, string? member)
    {
        if (!ServerOnly.Check(Tag, nameof(KickFromGuild))) return;
        if (!guilds.TryGetValue(guildName, out var guild) || !guild.CanKick(requester, member)) return;
        LeaveGuild(guildName, member, requester);
        LogAction(requester, "kick", requester + " kicked " + member + " from guild: " + guildName);
    }

    /// <summary>A leader who is the only member ends the fleet.</summary>
    public static void TerminateGuild(string guildName, string requester)
    {
        if (!ServerOnly.Check(Tag, nameof(TerminateGuild))) return;
        // CanTerminate is the stricter test; DisbandGuild itself only asks for the leader and also
        // works while other members remain.
        if (guilds.TryGetValue(guildName, out var guild) && guild.CanTerminate(requester)) DisbandGuild(guildName, requester);
    }

    /// <summary>
    /// The leader disbands the fleet: it leaves the store (its islands go back to no owner), the
    /// other loaded fleets lose their relations and requests with it, every client its emblem, and
    /// its members their view.
    /// </summary>
    public static bool DisbandGuild(string guildName, string requester)
    {
        if (!ServerOnly.Check(Tag, nameof(DisbandGuild))) return false;
        if (!guilds.TryGetValue(guildName, out var guild) || !guild.IsLeader(requester) || ReadyStore() is not { } store) return false;
        // Sent while the fleet is still in guilds and in the store.
        News(guildName, "Filo", requester + " filoyu dağıttı; tüm üyeler ayrıldı.", GuildPermission.None);
        // The store goes first: if it throws, the method returns before islands, partners, emblem
        // or member views are touched.
        try { store.RemoveGuild(guildName); }
        catch (Exception e)
        {
            Log.Error($"[{Tag}] DisbandGuild '{guildName}' failed; the fleet stays: {e.Message}");
            return false;
        }
        IslandOwners?.ReleaseDisbandedGuild(guild.guildId);
        // ToArray takes a snapshot, so the loop does not walk the live table while DropPartner
        // publishes changed fleets.
        foreach (var other in guilds.Values.Where(g => g.name != guildName).ToArray()) DropPartner(other, guildName, requester);
        PlayerGuild.ServerAnnounceEmblem(guildName, 0);
        // The members come from the copy read at the start, so each listed one gets the empty
        // fleet.
        foreach (var member in guild.members ?? []) BroadcastTo(member.name, Guild.Empty);
        guilds.Remove(guildName);
        LogAction(requester, "disband", requester + " disbanded guild: " + guildName);
        return true;
    }

    /// <summary>
    /// Removes the disbanded fleet from one other fleet's relations and pending requests.
    /// </summary>
    static void DropPartner(Guild other, string disbanded, string leader)
    {
        var relations = Without(other.diplomacies, d => d.guildName == disbanded);
        var requests = Without(other.diplomacyRequests, r => r.fromGuild == disbanded);
        // Without only shortens a list, so equal lengths mean nothing was removed, and null counts
        // as 0. With 2 relations of which 1 names the disbanded fleet, 1 differs from 2 and the
        // change is published; an unrelated fleet gets no update or news.
        if (relations.Length == (other.diplomacies?.Length ?? 0) && requests.Length == (other.diplomacyRequests?.Length ?? 0)) return;
        PublishRoleChange(other with { diplomacies = relations, diplomacyRequests = requests });
        News(other.name, "Diplomasi", disbanded + " filosu " + leader + " tarafından dağıtıldı; diplomasi ilişkisi / isteği sona erdi.", GuildPermission.None);
    }

    /// <summary>
    /// Replaces the notice, cleaned like a chat line first (tags stripped, control characters to
    /// spaces); at most 30 characters after cleaning; empty is allowed.
    /// </summary>
    public static bool SetGuildNotice(string guildName, string requester, string? notice)
    {
        if (!ServerOnly.Check(Tag, nameof(SetGuildNotice))) return false;
        // Cleaned before the length test, so tags do not count: 28 characters inside a pair of
        // bold tags are 35 as typed but 28 here, and pass. Null becomes an empty notice.
        var clean = GuildNotice.Clean(notice);
        if (!guilds.TryGetValue(guildName, out var guild) || !guild.CanNotify(requester) || clean.Length > NoticeMaxLength) return false;
        if (!SaveAndPublish(guild with { notice = clean })) return false;
        News(guildName, "Duyuru", requester + " filo duyurusunu güncelledi.", GuildPermission.None);
        LogAction(requester, "notice", requester + " changed guild notice to: " + clean);
        return true;
    }

    public static void PromoteMember(string guildName, string requester, string? member) => ChangeRank(guildName, requester, member, promote: true);

    public static void DemoteMember(string guildName, string requester, string? member) => ChangeRank(guildName, requester, member, promote: false);

    /// <summary>
    /// Moves a member by one rank per call. The ends of the rank range are not tested here, so
    /// CanPromote and CanDemote must refuse a step beyond them.
    /// </summary>
    static void ChangeRank(string guildName, string requester, string? member, bool promote)
    {
        if (!ServerOnly.Check(Tag, promote ? nameof(PromoteMember) : nameof(DemoteMember))) return;
        if (!guilds.TryGetValue(guildName, out var guild)) return;
        if (promote ? !guild.CanPromote(requester, member) : !guild.CanDemote(requester, member)) return;
        // Copying a Guild with "with" copies just the reference to its member array. Without the
        // clone the new rank would show in the loaded fleet even if the save failed.
        var members = (GuildMember[])guild.members!.Clone();
        var index = guild.GetMemberIndex(member);
        // The index is used untested and relies on the checks above having refused a name that is
        // not in the list.
        members[index].rank = promote ? members[index].rank + 1 : members[index].rank - 1;
        if (!SaveAndPublish(guild with { members = members })) return;
        News(guildName, "Rütbe", requester + ", " + member + (promote ? " rütbesini yükseltti." : " rütbesini düşürdü."), GuildPermission.None);
        LogAction(requester, "rank", requester + (promote ? " promoted " : " demoted ") + member + " in guild: " + guildName);
    }

    /// <summary>A member's online flag follows his ship on the server; it is not stored.</summary>
    public static void SetGuildOnline(string guildName, string member, bool online)
    {
        if (!ServerOnly.Check(Tag, nameof(SetGuildOnline))) return;
        if (!guilds.TryGetValue(guildName, out var guild)) return;
        var index = guild.GetMemberIndex(member);
        if (index < 0) return;
        var members = (GuildMember[])guild.members!.Clone();
        members[index].online = online;
        // Broadcast without a save, from a cloned array as in ChangeRank.
        BroadcastChanges(guild with { members = members });
    }
}
