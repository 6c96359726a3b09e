using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>A monster to sink and how many; a victim counts when the monster's name is a prefix of its name.</summary>
public sealed class KillQuestTarget
{
    public ObjectTemplateReference? monster;
    public int killAmount = 1;
}
