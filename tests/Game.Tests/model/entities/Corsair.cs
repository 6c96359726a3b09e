namespace Zav.Game.Tests.Entities;

/// <summary>A second run-time class with the base rules, for the "same class" tests.</summary>
public sealed class Corsair : Drifter
{
}
