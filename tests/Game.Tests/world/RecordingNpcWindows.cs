using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>A client's NPC windows that keep what they were asked to open and close, in order (NPCs by their server name).</summary>
sealed class RecordingNpcWindows : INpcWindows
{
    public readonly List<string> calls = new();

    public void Open(NpcWindow window, Zav.Game.Worlds.Npc npc) => calls.Add($"open {window} {npc.Name.Replace("(Clone)", "")}");

    public void Close(NpcWindow window) => calls.Add($"close {window}");
}
