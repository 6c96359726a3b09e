namespace Zav.Game.Players;

/// <summary>The captain's party as the kill reward needs it (the party component implements it).</summary>
public interface IExperienceSharingParty
{
    /// <summary>In a party that shares experience: the party pays the kill's experience to its members instead.</summary>
    bool SharesExperience { get; }
}
