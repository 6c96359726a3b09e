namespace Zav.Game.Server.Auth;

/// <summary>A website account that the store refuses because it clashes with what the store holds.</summary>
public sealed class WebAccountImportConflict : InvalidOperationException
{
    public const string ReplayConflict = "replay_conflict";
    public const string NameConflict = "name_conflict";
    public const string EmailConflict = "email_conflict";

    public WebAccountImportConflict(string reason) : base("Account import conflict: " + reason) => Reason = reason;

    public string Reason { get; }
}
