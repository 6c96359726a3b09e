using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>The captain's premium coins, where the item mall would keep them.</summary>
public sealed class TestCoinPurse : Behaviour, IPremiumCoins
{
    public long coins { get; set; }
}
