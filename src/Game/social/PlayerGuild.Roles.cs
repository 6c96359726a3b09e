using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// The leader's custom roles and their assignment by members who hold AssignRole. Every role
// command passes its own gate (apart from the risky-action time) and is answered with a Turkish
// text for the role window; each change is stored at once and published to every member.
public partial class PlayerGuild
{
    /// <summary>Seconds between one captain's role commands.</summary>
    public const double RoleChangeSpacing = 0.35;
    public const int MaxCustomRoles = 20;
    public const int RoleNameMaxLength = 24;
    const int RolePermissionBits = 0xFFFF;

    /// <summary>The titles the system gives itself; no custom role may take one, in any letter case.</summary>
    public static readonly string[] ReservedRoleNames = ["Lider", "Üye", "Yardımcı", "Master", "Member", "Vice"];

    const string RoleWaitText = "Biraz bekleyip tekrar dene.";
    const string RoleStoreFailedText = "Değişiklik kaydedilemedi. Tekrar dene.";

    /// <summary>Server: network time before which the captain's next role command is only told to wait.</summary>
    public double nextRoleChange;

    /// <summary>Client: the answer to a role command (success, the text to show).</summary>
    public event Action<bool, string>? RoleActionResult;

    public void RequestSaveGuildRole(int roleId, string roleName, int permissionBits) => SendCommand(CmdSaveGuildRole, roleId, roleName, permissionBits);
    public void RequestDeleteGuildRole(int roleId) => SendCommand(CmdDeleteGuildRole, roleId);
    public void RequestAssignGuildRole(string targetName, int roleId) => SendCommand(CmdAssignGuildRole, targetName, roleId);

    // ---- server ----

    /// <summary>Creates a role (roleId 0) or renames and re-rights one; only the leader.</summary>
    [Command]
    public void CmdSaveGuildRole(int roleId, string? roleName, int permissionBits)
    {
        if (RoleGate() is { } fleet) AnswerRole(SaveRole(fleet, roleId, roleName, permissionBits));
    }

    /// <summary>Removes a role; its holders become plain Members.</summary>
    [Command]
    public void CmdDeleteGuildRole(int roleId)
    {
        if (RoleGate() is { } fleet) AnswerRole(DeleteRole(fleet, roleId));
    }

    /// <summary>Gives a member a role (0: none), within the sender's own rights; the member becomes a Member.</summary>
    [Command]
    public void CmdAssignGuildRole(string? targetName, int roleId)
    {
        if (RoleGate() is { } fleet) AnswerRole(AssignRole(fleet, targetName, roleId));
    }

    /// <summary>
    /// The registry's value of the captain's fleet when he may act now; none (and no answer) outside
    /// a loaded fleet. An early command is told to wait and does not move the time on.
    /// </summary>
    Guild? RoleGate()
    {
        if (!InGuild || !GuildSystem.guilds.TryGetValue(guild.name!, out var fleet)) return null;
        var now = Now;
        if (now < nextRoleChange)
        {
            AnswerRole((false, RoleWaitText));
            return null;
        }
        nextRoleChange = now + RoleChangeSpacing;
        return fleet;
    }

    (bool, string) SaveRole(Guild fleet, int roleId, string? roleName, int permissionBits)
    {
        if (!fleet.IsLeader(Name)) return (false, "Rütbeleri yalnızca lider düzenleyebilir.");
        var name = (roleName ?? "").Trim();
        if (!IsValidRoleName(name) || (permissionBits & ~RolePermissionBits) != 0) return (false, "Geçerli bir rütbe adı ve yetki seç.");
        var roles = fleet.customRoles ?? [];
        var index = Array.FindIndex(roles, r => r.id == roleId);
        if (index < 0 && roleId != 0) return (false, "Rütbe artık mevcut değil.");
        if (IsRoleNameTaken(roles, roleId, name)) return (false, "Bu rütbe adı kullanılıyor.");
        if (index < 0 && roles.Length >= MaxCustomRoles) return (false, "En fazla " + MaxCustomRoles + " özel rütbe oluşturabilirsin.");
        var role = new GuildRole
        {
            id = index < 0 ? NewRoleId(roles, () => Random.Shared.Next(1, int.MaxValue)) : roleId,
            name = name,
            permissions = GuildRolePermissionGroups.Normalize((GuildPermission)permissionBits),
        };
        GuildRole[] changed = index < 0 ? [.. roles, role] : roles.Select((r, i) => i == index ? role : r).ToArray();
        if (!GuildSystem.PublishRoleChange(fleet with { customRoles = changed })) return (false, RoleStoreFailedText);
        RoleNews(fleet, Name + ", " + name + " rütbesini " + (index < 0 ? "oluşturdu." : "güncelledi."));
        return (true, "Rütbe kaydedildi.");
    }

    /// <summary>
    /// 1 to 24 characters after trimming, no control characters, and no angle brackets: role names
    /// are shown as rich text in the role window and the news.
    /// </summary>
    public static bool IsValidRoleName(string name) =>
        name.Length is >= 1 and <= RoleNameMaxLength && !name.Any(c => char.IsControl(c) || c is '<' or '>');

    static bool IsRoleNameTaken(GuildRole[] roles, int roleId, string name)
    {
        var key = RoleNameKey(name);
        return ReservedRoleNames.Any(r => RoleNameKey(r) == key) || roles.Any(r => r.id != roleId && RoleNameKey(r.name) == key);
    }

    /// <summary>
    /// A role name with letter case ignored, Turkish case included: I, İ, ı and i are one letter,
    /// so "YARDIMCI" is "Yardımcı" and "LIDER" is "Lider".
    /// </summary>
    static string RoleNameKey(string? name) =>
        string.Concat((name ?? "").Select(c => c is 'I' or 'İ' or 'ı' ? 'i' : char.ToLowerInvariant(c)));

    /// <summary>A positive id no role of the fleet uses, drawn again on a clash.</summary>
    internal static int NewRoleId(GuildRole[] roles, Func<int> draw)
    {
        while (true)
        {
            var id = draw();
            if (id > 0 && !roles.Any(r => r.id == id)) return id;
        }
    }

    (bool, string) DeleteRole(Guild fleet, int roleId)
    {
        if (!fleet.IsLeader(Name)) return (false, "Rütbeleri yalnızca lider silebilir.");
        var roles = fleet.customRoles ?? [];
        var index = Array.FindIndex(roles, r => r.id == roleId);
        if (index < 0) return (false, "Rütbe bulunamadı.");
        var members = (GuildMember[])(fleet.members ?? []).Clone();
        for (var i = 0; i < members.Length; i++)
            if (members[i].customRoleId == roleId) members[i] = members[i] with { customRoleId = 0, rank = GuildRank.Member };
        var changed = fleet with { customRoles = roles.Where(r => r.id != roleId).ToArray(), members = members };
        if (!GuildSystem.PublishRoleChange(changed)) return (false, RoleStoreFailedText);
        RoleNews(fleet, Name + ", " + roles[index].name + " rütbesini sildi. Bağlı üyeler Üye rütbesine döndü.");
        return (true, "Rütbe silindi; bağlı üyeler Üye rütbesine döndü.");
    }

    (bool, string) AssignRole(Guild fleet, string? targetName, int roleId)
    {
        if (!fleet.CanAssignRole(Name, targetName)) return (false, "Bu üyenin rütbesini değiştirme yetkin yok.");
        var role = (fleet.customRoles ?? []).FirstOrDefault(r => r.id == roleId);
        if (roleId != 0 && role.id != roleId) return (false, "Rütbe bulunamadı.");
        var granted = roleId == 0 ? GuildPermission.None : role.permissions;
        if (!fleet.IsLeader(Name) && (granted & ~fleet.PermissionsFor(Name)) != 0) return (false, "Kendi yetkilerini aşan bir rütbe atayamazsın.");
        var members = (GuildMember[])fleet.members!.Clone();
        var index = fleet.GetMemberIndex(targetName);
        members[index] = members[index] with { customRoleId = roleId, rank = GuildRank.Member };
        var changed = fleet with { members = members };
        if (!GuildSystem.PublishRoleChange(changed)) return (false, RoleStoreFailedText);
        RoleNews(fleet, Name + ", " + targetName + " rütbesini " + changed.RoleName(members[index]) + " olarak değiştirdi.");
        return (true, "Üyenin rütbesi güncellendi.");
    }

    static void RoleNews(Guild fleet, string message) => GuildSystem.News(fleet.name, "Rütbe", message, GuildPermission.None);

    void AnswerRole((bool success, string message) answer)
    {
        if (connectionToClient != null) SendTarget(connectionToClient, TargetRoleActionResult, answer.success, answer.message);
    }

    [TargetRpc]
    public void TargetRoleActionResult(bool success, string? message) => RoleActionResult?.Invoke(success, message ?? "");
}
