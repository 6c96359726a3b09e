using Zav.Game.Model;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>An entity the picker refuses (a sunk ship without loot): a click on it still counts as the sea beneath.</summary>
public sealed class TestWreck : Entity
{
    protected override string UpdateServer() => StateDead;
    protected override void UpdateClient() { }
    public override void OnInteract() { }
}
