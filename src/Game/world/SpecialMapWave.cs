using Zav.Engine.Content;

namespace Zav.Game.Worlds;

/// <summary>One wave of a special map: how many ships it spawns, each a uniform pick from its pool of NPC templates.</summary>
public sealed class SpecialMapWave
{
    /// <summary>For the author only.</summary>
    public string label = "";
    public int npcCount = 3;
    public ObjectTemplateReference?[] npcPool = [];
}
