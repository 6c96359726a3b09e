namespace Zav.Game.GameEvents;

/// <summary>One running event for the HUD: its end, its NPCs' net ids and the state of its gate.</summary>
public sealed class GameEventInfoView
{
    public string eventId = "";
    public string name = "";
    public long endsUnix;
    public List<uint> npcs = new();
    public int gateTarget;
    public int gateCurrent;
    public bool gateAlive;
    public string gateNpc = "";
}
