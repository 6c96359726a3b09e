namespace Zav.Game.UI;

/// <summary>
/// What slot drops ask of the local player's skill bar (a component on the player object): moving a
/// shortcut between two of its slots, and putting a skill or ammunition reference onto a slot. Each
/// answers whether the slot took it.
/// </summary>
public interface ISkillbarShortcuts
{
    bool MoveShortcut(int from, int to);

    bool AssignShortcut(int destination, string reference);
}
