using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

// A second click on a monster the captain already targets: attack it, open the loot of its wreck
// in reach (or once sailed into reach), else sail up to it.
public partial class Monster
{
    /// <summary>The share of the captain's reach a wreck with loot is sailed up to.</summary>
    public const float LootApproachShare = 0.75f;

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
        var wreckWithLoot = health is { current: 0 } && inventory is { } loot && loot.HasLoot();
        // Stopping at the very reach would leave the ship on its edge, often just outside: a wreck is
        // sailed well into reach, and its loot opens there without another click.
        var stopAt = wreckWithLoot ? player.interactionRange * LootApproachShare : player.interactionRange;
        player.movement?.Navigate(Utils.ClosestPoint(this, player.Transform.Position), stopAt);
        if (wreckWithLoot) UI.UILoot.ShowOnArrival(this);
    }
}
