using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

// A second click on a monster the captain already targets: attack it, open the loot of its wreck
// in reach, else sail up to it.
public partial class Monster
{
    public override void OnInteract()
    {
        if (!ClientOnly.Check(this, nameof(OnInteract)) || Player.localPlayer is not { } player) return;
        if (player.CanAttack(this) && player.skills is PlayerSkills { skills.Count: > 0 } skills)
        {
            skills.TryUse(0, ignoreState: false);
            return;
        }
        if (UI.UILoot.LootableTarget(player) == this)
        {
            UI.UILoot.Show();
            return;
        }
        player.movement?.Navigate(Utils.ClosestPoint(this, player.Transform.Position), player.interactionRange);
    }
}
