namespace Zav.Game.Server.Auth;

/// <summary>A later change of a website account (new password, ban); ids grow strictly per server.</summary>
public sealed class WebAccountChange
{
    public long id { get; set; }
    public string username { get; set; } = "";
    /// <summary>A client hash, a sealed value, or the identity-account marker for a ban-only change.</summary>
    public string password_hash { get; set; } = "";
    public int banned { get; set; }
}
