using Zav.Engine.Networking;

namespace Zav.Game.Skills;

/// <summary>A skill effect that belongs to a buff: it names the granting skill, so it lasts as long as that buff.</summary>
public class BuffSkillEffect : SkillEffect
{
    [SyncOrder(1)] readonly SyncVar<string> buffNameValue = new("");

    public string buffName
    {
        get => buffNameValue.Value;
        set => buffNameValue.Value = value;
    }
}
