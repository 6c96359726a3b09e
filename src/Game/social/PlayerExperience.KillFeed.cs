using Zav.Game.Social;

namespace Zav.Game.Players;

// A captain's sinking of another captain reaches every client's kill feed.
public partial class PlayerExperience
{
    partial void PublishKill(Player killer, Player victim) => ServerKillBoard.Publish(killer, victim);
}
