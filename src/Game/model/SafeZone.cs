using Zav.Engine.Core;

namespace Zav.Game.Model;

/// <summary>
/// Marks a box trigger in the scene as a safe zone: entities inside it can neither attack nor be
/// attacked. Entities detect it themselves through their trigger contacts.
/// </summary>
public sealed class SafeZone : Behaviour
{
}
