namespace Zav.Game.Ops;

/// <summary>One admiral counter: kills so far against the kills that call its boss.</summary>
public sealed class WorldStatusAdmiral
{
    public string map = "";
    public string boss = "";
    public int kills;
    public int required;
    public bool bossAlive;
}
