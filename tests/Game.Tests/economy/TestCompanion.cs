using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Tests.Economy;

/// <summary>A summoned companion of a captain, as pets will be: its hits count for its owner.</summary>
public class TestCompanion : Entity, IOwnedCompanion
{
    public Player? owner { get; set; }

    protected override string UpdateServer() => state;

    protected override void UpdateClient() { }

    public override void OnInteract() { }
}
