namespace Zav.Game.Worlds;

/// <summary>Marks an object a game event spawned (the events' tag component implements it); such ships never count toward an admiral.</summary>
public interface IGameEventTag
{
}
