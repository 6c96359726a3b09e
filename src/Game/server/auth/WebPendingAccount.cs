namespace Zav.Game.Server.Auth;

/// <summary>An account registered on the website, waiting to be imported; the members keep the service's names.</summary>
public sealed class WebPendingAccount
{
    public string transfer_id { get; set; } = "";
    public string username { get; set; } = "";
    public string email { get; set; } = "";
    public string password_hash { get; set; } = "";
    public string password_format { get; set; } = "";
    /// <summary>"yyyy-MM-dd HH:mm:ss", UTC.</summary>
    public string created_at { get; set; } = "";
    public string fingerprint { get; set; } = "";
}
