/*
 * Handles a captain's application on the server, from sending it to its withdrawal, acceptance or
 * refusal. Each public operation finds the fleet in the shared guilds table, checks its
 * conditions, builds changed copies with "with" expressions and hands them to SaveAndPublish;
 * news, log lines and notices follow once that has returned true. Acceptance goes through
 * TryAddMember and AnnounceJoin, so joining by application and by invitation share the capacity
 * and duplicate tests. Callers get no result: a refused operation just returns.
 */
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Social;

// Applications from captains outside a fleet. A captain has at most one pending application (the
// store keys them by captain), so a new one withdraws the one pending elsewhere.
public static partial class GuildSystem
{
    /// <summary>
    /// Applying again to the same fleet does nothing, so the pending application keeps its first
    /// time. Applying to another fleet moves the application there.
    /// </summary>
    public static void ApplyToGuild(string? guildName, string? applicant)
    {
        if (!ServerOnly.Check(Tag, nameof(ApplyToGuild))) return;
        if (guildName == null || string.IsNullOrEmpty(applicant) || !guilds.TryGetValue(guildName, out var target) || HasApplication(target, applicant)) return;
        // ToList fixes the result before the save, because the list is read twice. A lazy query
        // would run again in the announcement loop, against fleets that have already lost the
        // application.
        var withdrawn = guilds.Values.Where(g => g.name != guildName && HasApplication(g, applicant))
            .Select(g => g with { applications = Without(g.applications, a => a.characterName == applicant) }).ToList();
        var applied = target with { applications = Append(target.applications, new GuildApplicationInfo { characterName = applicant, time = Now() }) };
        // The withdrawals and the new application go into one save, so a failure leaves the
        // earlier application pending.
        if (!SaveAndPublish([.. withdrawn, applied])) return;
        foreach (var previous in withdrawn) AnnounceWithdrawal(previous.name!, applicant);
        News(guildName, "Başvuru", applicant + " filoya başvurdu.", GuildPermission.ViewApplications);
        LogAction(applicant, "apply", applicant + " applied to guild: " + guildName);
    }

    public static void CancelApplication(string? guildName, string? applicant)
    {
        if (!ServerOnly.Check(Tag, nameof(CancelApplication))) return;
        if (guildName == null || !guilds.TryGetValue(guildName, out var guild) || !HasApplication(guild, applicant)) return;
        if (!SaveAndPublish(guild with { applications = Without(guild.applications, a => a.characterName == applicant) })) return;
        AnnounceWithdrawal(guildName, applicant!);
    }

    /// <summary>
    /// Shared by an explicit cancel and by the implicit withdrawal when the captain applies
    /// elsewhere; call it after the save succeeded.
    /// </summary>
    static void AnnounceWithdrawal(string guildName, string applicant)
    {
        News(guildName, "Başvuru", applicant + " başvurusunu geri çekti.", GuildPermission.ViewApplications);
        LogAction(applicant, "cancel", applicant + " canceled application to guild: " + guildName);
    }

    /// <summary>
    /// Takes an applicant in. An applicant who meanwhile joined a fleet (loaded or stored) is refused
    /// and his application dropped, so no captain is listed in two fleets; a full fleet keeps it.
    /// </summary>
    public static void AcceptApplication(string guildName, string requester, string? applicant, int memberLevel)
    {
        if (!ServerOnly.Check(Tag, nameof(AcceptApplication))) return;
        if (!guilds.TryGetValue(guildName, out var guild) || !guild.HasPermission(requester, GuildPermission.AcceptApplication) || !HasApplication(guild, applicant)) return;
        // Tested before TryAddMember, which looks for the captain in this fleet's member list and
        // not in other fleets.
        if (IsListedInAnyGuild(applicant!, out var listedIn))
        {
            if (SaveAndPublish(guild with { applications = Without(guild.applications, a => a.characterName == applicant) }))
                LogAction(requester, "stale", "Stale application of " + applicant + " (already in " + listedIn + ") removed from guild: " + guildName);
            return;
        }
        // This stores nothing yet. When the fleet is full it returns false and the application
        // stays pending.
        if (!TryAddMember(guildName, requester, applicant, memberLevel, fromApplication: true, out var joined)) return;
        // Built on joined, not on guild, so the new member and the removal of his application are
        // saved together.
        if (!SaveAndPublish(joined with { applications = Without(joined.applications, a => a.characterName == applicant) })) return;
        AnnounceJoin(guildName, requester, applicant!, fromApplication: true);
        LogAction(requester, "accept", requester + " accepted " + applicant + " into guild: " + guildName);
        Notify(applicant, LocMarkup.Loc("guild_invite_accepted", LocMarkup.PlayerText(guildName)));
    }

    public static void DeclineApplication(string guildName, string requester, string? applicant)
    {
        if (!ServerOnly.Check(Tag, nameof(DeclineApplication))) return;
        if (!guilds.TryGetValue(guildName, out var guild) || !guild.HasPermission(requester, GuildPermission.RejectApplication) || !HasApplication(guild, applicant)) return;
        if (!SaveAndPublish(guild with { applications = Without(guild.applications, a => a.characterName == applicant) })) return;
        News(guildName, "Başvuru", requester + ", " + applicant + " başvurusunu reddetti.", GuildPermission.ViewApplications);
        LogAction(requester, "decline", requester + " declined " + applicant + " application to guild: " + guildName);
        Notify(applicant, LocMarkup.Loc("guild_invite_rejected", LocMarkup.PlayerText(guildName)));
    }

    /// <summary>Whether a loaded fleet lists the captain or the store has a member row of his.</summary>
    static bool IsListedInAnyGuild(string character, out string? guildName)
    {
        // With no match FirstOrDefault yields an empty Guild whose name is null, which leads on to
        // the store.
        guildName = guilds.Values.FirstOrDefault(g => g.IsMember(character)).name;
        if (guildName != null) return true;
        // Finds captains whose fleet is not loaded. Without a database the result is null and the
        // answer rests on the loaded fleets alone.
        guildName = Database.Database.singleton?.GetStoredGuildName(character);
        return guildName != null;
    }
}
