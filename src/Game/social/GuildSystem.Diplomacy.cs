/*
 * Changes the relations between two fleets on the server: war starts at once by one side's
 * decision, while an alliance waits as a request in the target's list until that fleet accepts or
 * declines it. A relation is kept twice, once in each fleet's diplomacies and naming the other, so
 * starting or ending one builds two changed copies and passes both to a single SaveAndPublish
 * call. A pending request is kept once, with the fleet that has to answer. News for the fleets and
 * the log line come after a successful save.
 */
using Zav.Game.Model;

namespace Zav.Game.Social;

// Wars (declared alone), alliances (asked for and accepted) and their end. Both fleets of a
// relation are stored in one transaction, so a restart never finds one side without the other.
public static partial class GuildSystem
{
    /// <summary>
    /// Routes by type to DeclareWar or RequestAlliance, which check the requester's permission
    /// themselves. Both fleets must be loaded, and a type other than these two does nothing.
    /// </summary>
    public static void SendDiplomacyRequest(string guildName, string requester, string? targetGuildName, GuildDiplomacyType type)
    {
        if (!ServerOnly.Check(Tag, nameof(SendDiplomacyRequest))) return;
        // A fleet cannot be at war or allied with itself.
        if (targetGuildName == null || targetGuildName == guildName) return;
        if (!guilds.TryGetValue(guildName, out var own) || !guilds.TryGetValue(targetGuildName, out var target)) return;
        if (type == GuildDiplomacyType.War) DeclareWar(own, target, requester);
        else if (type == GuildDiplomacyType.Alliance) RequestAlliance(own, target, requester);
    }

    /// <summary>
    /// The permission is checked in the declaring fleet alone; the target has no say and is told
    /// through its news.
    /// </summary>
    static void DeclareWar(Guild own, Guild target, string requester)
    {
        if (!own.HasPermission(requester, GuildPermission.DeclareWar)) return;
        // Read once, so both sides of the relation carry the same start time.
        var now = Now();
        var ownAtWar = own with { diplomacies = Append(own.diplomacies, Relation(target, GuildDiplomacyType.War, now)) };
        var targetAtWar = target with { diplomacies = Append(target.diplomacies, Relation(own, GuildDiplomacyType.War, now)) };
        if (!SaveAndPublish(ownAtWar, targetAtWar)) return;
        News(own.name, "Savaş", requester + ", " + target.name + " filosuna savaş ilan etti.", GuildPermission.None);
        News(target.name, "Savaş", own.name + " filosu savaş ilan etti. İşlemi yapan: " + requester + ".", GuildPermission.None);
        LogAction(requester, "war", "War declared between " + own.name + " and " + target.name);
    }

    /// <summary>
    /// Saves the target alone, since the request lives there. If fleet A asks fleet B, B gains a
    /// request with fromGuild A and A's own record stays as it was.
    /// </summary>
    static void RequestAlliance(Guild own, Guild target, string requester)
    {
        if (!own.HasPermission(requester, GuildPermission.SendAlliance)) return;
        // One open request per asking fleet: a repeat is dropped and the first keeps its time. A
        // null list counts as no request.
        if (target.diplomacyRequests?.Any(r => r.fromGuild == own.name) == true) return;
        var request = new GuildDiplomacyRequest { fromGuild = own.name, fromTag = own.abbreviation, type = GuildDiplomacyType.Alliance, time = Now() };
        if (!SaveAndPublish(target with { diplomacyRequests = Append(target.diplomacyRequests, request) })) return;
        News(own.name, "İttifak", requester + ", " + target.name + " filosuna ittifak isteği gönderdi.", GuildPermission.None);
        News(target.name, "İttifak", own.name + " filosundan ittifak isteği geldi. Gönderen: " + requester + ".", GuildPermission.None);
        LogAction(requester, "ally", "Alliance request sent from " + own.name + " to " + target.name);
    }

    /// <summary>
    /// The answering fleet is guildName, the one that holds the request; fromGuildName is the fleet
    /// that asked. Both must be loaded because both get a relation.
    /// </summary>
    public static void AcceptDiplomacyRequest(string guildName, string requester, string? fromGuildName)
    {
        if (!ServerOnly.Check(Tag, nameof(AcceptDiplomacyRequest))) return;
        if (fromGuildName == null || fromGuildName == guildName || !guilds.TryGetValue(guildName, out var own) || !guilds.TryGetValue(fromGuildName, out var asker)) return;
        if (!own.HasPermission(requester, GuildPermission.RespondAlliance) || own.diplomacyRequests == null) return;
        var request = own.diplomacyRequests.FirstOrDefault(r => r.fromGuild == fromGuildName);
        // FirstOrDefault returns an empty request when none matches, recognised by its null
        // fromGuild. Without this test a relation could be made that nobody asked for.
        if (request.fromGuild == null) return;
        var now = Now();
        // The relation is added and the request removed in the same copy, so one save does both
        // and the request cannot be accepted a second time.
        var ownAllied = own with
        {
            diplomacies = Append(own.diplomacies, Relation(asker, request.type, now)),
            diplomacyRequests = Without(own.diplomacyRequests, r => r.fromGuild == fromGuildName),
        };
        // The relation takes its type from the stored request, not from the caller, and shares the
        // time with the other side.
        var askerAllied = asker with { diplomacies = Append(asker.diplomacies, Relation(own, request.type, now)) };
        if (!SaveAndPublish(ownAllied, askerAllied)) return;
        News(own.name, "İttifak", requester + ", " + asker.name + " filosunun ittifak isteğini kabul etti.", GuildPermission.None);
        News(asker.name, "İttifak", own.name + " filosu ittifakı kabul etti. İşlemi yapan: " + requester + ".", GuildPermission.None);
        LogAction(requester, "ally-accept", "Alliance accepted between " + own.name + " and " + asker.name);
    }

    /// <summary>Drops a request; the asking fleet need not be loaded (it then gets no news line).</summary>
    public static void DeclineDiplomacyRequest(string guildName, string requester, string? fromGuildName)
    {
        if (!ServerOnly.Check(Tag, nameof(DeclineDiplomacyRequest))) return;
        if (!guilds.TryGetValue(guildName, out var own) || !own.HasPermission(requester, GuildPermission.RespondAlliance)) return;
        // Comparing with true also covers a null list, where Any is not called and the result is
        // null. A name without a pending request ends here, before any save or news.
        if (own.diplomacyRequests?.Any(r => r.fromGuild == fromGuildName) != true) return;
        if (!SaveAndPublish(own with { diplomacyRequests = Without(own.diplomacyRequests, r => r.fromGuild == fromGuildName) })) return;
        News(guildName, "İttifak", requester + ", " + fromGuildName + " filosunun ittifak isteğini reddetti.", GuildPermission.None);
        News(fromGuildName, "İttifak", guildName + " filosu ittifak isteğini reddetti. İşlemi yapan: " + requester + ".", GuildPermission.None);
        LogAction(requester, "ally-decline", "Diplomacy request from " + fromGuildName + " to " + guildName + " declined.");
    }

    /// <summary>Ends every relation between the two fleets, on both sides.</summary>
    public static void RemoveDiplomacy(string guildName, string requester, string? targetGuildName)
    {
        if (!ServerOnly.Check(Tag, nameof(RemoveDiplomacy))) return;
        if (targetGuildName == null || targetGuildName == guildName || !guilds.TryGetValue(guildName, out var own) || !guilds.TryGetValue(targetGuildName, out var target)) return;
        // One side's permission is enough to end a war or an alliance; the other fleet is not
        // asked. The relation is looked up in the requester's own fleet, and with none there
        // nothing happens.
        if (!own.HasPermission(requester, GuildPermission.RemoveDiplomacy) || own.GetDiplomacyWith(targetGuildName) is not { } kind) return;
        // The kind only picks the word for the news: "savaş" for a war, "ittifak" for anything
        // else.
        var word = kind == GuildDiplomacyType.War ? "savaş" : "ittifak";
        // Entries are matched by fleet name and not by kind, so all that name the partner go,
        // whatever their type.
        var ownEnded = own with { diplomacies = Without(own.diplomacies, d => d.guildName == targetGuildName) };
        var targetEnded = target with { diplomacies = Without(target.diplomacies, d => d.guildName == guildName) };
        if (!SaveAndPublish(ownEnded, targetEnded)) return;
        News(guildName, "Diplomasi", requester + ", " + targetGuildName + " ile " + word + " ilişkisini bitirdi.", GuildPermission.None);
        News(targetGuildName, "Diplomasi", guildName + " filosuyla " + word + " ilişkisi bitti. İşlemi yapan: " + requester + ".", GuildPermission.None);
        LogAction(requester, "relation-end", "Diplomacy removed between " + guildName + " and " + targetGuildName);
    }

    // The other fleet with its tag as it stands when the relation begins.
    static GuildDiplomacy Relation(Guild other, GuildDiplomacyType type, string time) =>
        new() { guildName = other.name, guildTag = other.abbreviation, type = type, time = time };
}
