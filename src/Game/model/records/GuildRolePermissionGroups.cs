namespace Zav.Game.Model;

/// <summary>
/// The nine permission groups, the only units in which a custom role grants rights. The names and
/// descriptions are what the leader reads in the role editor.
/// </summary>
public static class GuildRolePermissionGroups
{
    public static readonly string[] Names =
    [
        "Yönetici",
        "Üye alımı ve başvurular",
        "Üye atma",
        "Rütbe atama",
        "Amblem ve duyuru düzenleme",
        "İttifak yönetimi",
        "Diplomasi ilişkisini kaldırma",
        "Savaş ilan etme",
        "Kule yönetimi",
    ];

    public static readonly string[] Descriptions =
    [
        "Tüm işlemler ve rütbe atama. Rütbe tanımları yalnızca liderde.",
        "Oyuncu daveti; başvuruları görme, kabul etme ve reddetme.",
        "Yetki sınırları içindeki üyeleri filodan çıkarma.",
        "Mevcut rütbeleri üyelere atama; yeni rütbe oluşturma lidere aittir.",
        "Filo duyurusunu ve PNG amblemini değiştirme.",
        "İttifak isteği gönderme; gelen isteği kabul veya reddetme.",
        "Mevcut ittifak veya savaş ilişkisini sonlandırma.",
        "Başka bir filoya savaş ilan etme.",
        "Kasadan süreli kule inşası, geliştirme ve tamir.",
    ];

    public static readonly GuildPermission[] Masks =
    [
        GuildPermission.Administrator,
        GuildPermission.InvitePlayer | GuildPermission.ViewApplications | GuildPermission.AcceptApplication | GuildPermission.RejectApplication,
        GuildPermission.KickMember,
        GuildPermission.AssignRole,
        GuildPermission.EditNotice | GuildPermission.ChangeEmblem,
        GuildPermission.SendAlliance | GuildPermission.RespondAlliance,
        GuildPermission.RemoveDiplomacy,
        GuildPermission.DeclareWar,
        GuildPermission.BuildTower | GuildPermission.UpgradeTower,
    ];

    /// <summary>
    /// The mask reduced to whole groups: Administrator alone when it is set; otherwise every group the
    /// mask touches, completed. Bits outside every group (MaxAllTowers, anything above 0xFFFF) go.
    /// </summary>
    public static GuildPermission Normalize(GuildPermission mask)
    {
        if ((mask & GuildPermission.Administrator) != 0) return GuildPermission.Administrator;
        var result = GuildPermission.None;
        foreach (var group in Masks)
            if ((mask & group) != 0) result |= group;
        return result;
    }

    /// <summary>What a role of this mask grants: everything for Administrator, else its whole groups.</summary>
    public static GuildPermission Effective(GuildPermission mask) =>
        (mask & GuildPermission.Administrator) != 0 ? GuildPermission.All : Normalize(mask);
}
