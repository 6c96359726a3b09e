using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>
/// A networked effect object of a skill: the server sets its caster and target before it spawns
/// it to every observer. Its looks come with the client effects.
/// </summary>
public class SkillEffect : NetworkBehaviour
{
    [SyncOrder(1)] readonly SyncVar<Entity?> casterValue = new();
    [SyncOrder(2)] readonly SyncVar<Entity?> targetValue = new();

    public Entity? caster
    {
        get => casterValue.Value;
        set => casterValue.Value = value;
    }

    public Entity? target
    {
        get => targetValue.Value;
        set => targetValue.Value = value;
    }
}
