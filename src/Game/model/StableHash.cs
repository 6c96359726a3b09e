namespace Zav.Game.Model;

/// <summary>
/// The 32-bit key under which items, skills, buffs and quests are stored and sent: the same on
/// every platform and in every run. Extensions.GetStableHashCode calls it.
/// </summary>
public static class StableHash
{
    public static int Of(string text)
    {
        unchecked
        {
            var h = 23;
            foreach (var c in text) h = h * 31 + c;
            return h;
        }
    }
}
