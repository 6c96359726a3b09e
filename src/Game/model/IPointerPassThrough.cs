namespace Zav.Game.Model;

/// <summary>
/// A collider's object a player's pointer goes through: a zone of detection that has to stay on its
/// owner's layer for its contacts (an aggro ball on the "Monster" layer, where the captains' hulls
/// look for it), yet is drawn nowhere, so it must not take a hover or a click from what lies under it.
/// </summary>
public interface IPointerPassThrough;
