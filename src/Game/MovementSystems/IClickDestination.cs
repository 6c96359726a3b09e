namespace Zav.Game.MovementSystems;

/// <summary>
/// A component whose object a click sails to, wherever on the object the ray hit (a capture
/// object's interaction component implements it).
/// </summary>
public interface IClickDestination
{
}
