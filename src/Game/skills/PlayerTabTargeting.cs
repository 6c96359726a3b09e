/*
 * Lets the local player press a key to target the closest living monster: Update filters state and
 * input, then TargetNearest scans the client's spawned objects and asks for the selection through
 * the player.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Skills;

/// <summary>The local captain's key that targets the nearest living monster.</summary>
public sealed class PlayerTabTargeting : NetworkBehaviour
{
    public Player? player;
    public KeyCode key = KeyCode.Tab;

    protected override void Update()
    {
        if (!isLocalPlayer || player == null) return;
        // Selecting is allowed while stunned, but not in other states such as attacking.
        if (player.state is not (Player.StateIdle or Player.StateMoving or Player.StateCasting or Player.StateStunned)) return;
        // While a text input is active, the key belongs to it and must not change the target.
        if (UIUtils.AnyInputActive || !InputState.Current.GetKeyDown(key)) return;
        TargetNearest();
    }

    /// <summary>Equal distances keep the spawn order: the first spawned wins.</summary>
    public void TargetNearest()
    {
        if (player == null) return;
        var here = Transform.Position;
        Monster? nearest = null;
        var best = float.MaxValue;
        foreach (var identity in NetworkClient.For(World!).SpawnedObjects)
        {
            if (identity.GetComponent<Monster>() is not { health.current: > 0 } monster) continue;
            var distance = Vector3.Distance(here, monster.Transform.Position);
            if (distance >= best) continue;
            best = distance;
            nearest = monster;
        }
        // With no living monster found, no request is sent and the current target stays.
        if (nearest != null) player.RequestTargetSelection(nearest.netIdentity);
    }
}
