using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

/// <summary>
/// The captain's link to the mount: the active mount, whether the captain rides it, and the
/// ship's visible mesh lifted onto the mount's seat while riding (on every side, each frame).
/// </summary>
public class PlayerMountControl : NetworkBehaviour
{
    /// <summary>The child that carries the ship's look.</summary>
    public const string MeshName = "Model";

    public Player? player;
    public PlayerInventory? inventory;
    /// <summary>The ship's visible mesh; the "Model" child is taken once it appears when none is set.</summary>
    public Transform? meshToOffsetWhenMounted;
    /// <summary>How far below the seat the mesh sits.</summary>
    public float seatOffsetY = -1;
    // The ship's hierarchy version at which the last search found no "Model".
    [NotCloned] int meshMissingAt = -1;

    [SyncOrder(1)] readonly SyncVar<Mount?> activeMountValue = new();

    /// <summary>The mount that is out; none once its object is gone.</summary>
    public Mount? activeMount
    {
        get => EngineObject.IsAlive(activeMountValue.Value) ? activeMountValue.Value : null;
        set => activeMountValue.Value = value;
    }

    /// <summary>A mount is out and alive: the captain rides it.</summary>
    public bool IsMounted() => activeMount is { health.current: > 0 };

    /// <summary>The speed of the ridden mount; 0 while not mounted.</summary>
    public float MountSpeed => IsMounted() ? activeMount!.speed : 0;

    // ---- summoning ----

    /// <summary>Server: brings out the slot's mount where the ship is, with the slot's health.</summary>
    public void Summon(MountItem item, int inventoryIndex)
    {
        if (!ServerOnly.Check(this, nameof(Summon)) || player == null || inventory == null) return;
        if (item.summonPrefab?.Template is not { } template || inventoryIndex < 0 || inventoryIndex >= inventory.slots.Count)
        {
            player.WarnRateLimited("summon-mount", $"[PlayerMountControl] {player.Name}: no mount to summon from slot {inventoryIndex}; ignored.");
            return;
        }
        var slot = inventory.slots[inventoryIndex];
        var obj = template.Instantiate(player.Transform.Position, player.Transform.Rotation);
        obj.Name = template.Name;
        var mount = obj.GetComponent<Mount>()!;
        mount.owner = player;
        CompanionSpawning.Restore(mount, slot.item);
        if (!CompanionSpawning.Spawn(mount, player)) return;
        activeMount = mount;
        slot.item.summoned = obj;
        inventory.slots[inventoryIndex] = slot;
    }

    /// <summary>Server: removes the active mount, which writes its state back.</summary>
    public void Dismount()
    {
        if (ServerOnly.IsActive(this) && activeMount is { } mount) mount.Remove();
    }

    // ---- the seat ----

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ApplyMountSeatOffset();
    }

    /// <summary>Mounted: the mesh sits on the seat (plus up × <see cref="seatOffsetY"/>); otherwise back at its own place (a swaying mesh is placed by its sway).</summary>
    public void ApplyMountSeatOffset()
    {
        var mesh = Mesh();
        if (mesh == null) return;
        if (IsMounted() && activeMount!.seat is { } seat) mesh.Position = seat.Position + Vector3.UnitY * seatOffsetY;
        else if (mesh.LocalPosition != Vector3.Zero && mesh.GetComponent<SkillEffects.ShipSway>() is not { Enabled: true }) mesh.LocalPosition = Vector3.Zero;
    }

    // A dedicated server's ships have no "Model": the search by name is made again only after the
    // tree under the ship changed (a child came, went or was renamed), not at every frame of every ship.
    Transform? Mesh()
    {
        if (meshToOffsetWhenMounted is { } kept) return kept;
        var version = SceneObject.HierarchyVersion;
        if (version == meshMissingAt) return null;
        meshToOffsetWhenMounted = Transform.Find(MeshName);
        if (meshToOffsetWhenMounted is null) meshMissingAt = version;
        return meshToOffsetWhenMounted;
    }
}
