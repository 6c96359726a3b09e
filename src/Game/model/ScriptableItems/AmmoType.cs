/*
 * Ammunition kinds that decide targeting, naming and which tooltip line is shown.
 */
namespace Zav.Game.Model;

public enum AmmoType
{
    Cannonball = 0,
    Harpoon = 1,
    Others = 2,
}
