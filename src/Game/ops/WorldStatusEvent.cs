/*
 * Carries one running event's figures within the world status snapshot's event list.
 */
namespace Zav.Game.Ops;

/// <summary>One running world event.</summary>
public sealed class WorldStatusEvent
{
    public string id = "";
    public string name = "";
    public long endsUnix;
    public int spawned;
    public int participants;
}
