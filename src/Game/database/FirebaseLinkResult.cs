namespace Zav.Game.Database;

/// <summary>How linking an identity-service user to a game account ended.</summary>
public enum FirebaseLinkResult
{
    Linked = 0,
    NameTaken = 1,
    InvalidName = 2,
}
