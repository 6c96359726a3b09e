using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

/// <summary>An entity with nothing but the base rules (attack rule, death, no state machine of its own).</summary>
public class Drifter : Entity
{
    protected override string UpdateServer() => state;

    protected override void UpdateClient() { }

    public override void OnInteract() { }
}
