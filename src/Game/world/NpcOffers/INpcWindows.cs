namespace Zav.Game.Worlds;

/// <summary>
/// The NPC windows of a client as the service NPCs drive them: the dialogue with the NPC's welcome
/// and offer buttons, and the windows the offers open. The windows implement it and register it
/// in <see cref="NpcWindows"/>.
/// </summary>
public interface INpcWindows
{
    /// <summary>Opens the window for the NPC the local captain is dealing with.</summary>
    void Open(NpcWindow window, Npc npc);

    void Close(NpcWindow window);
}
