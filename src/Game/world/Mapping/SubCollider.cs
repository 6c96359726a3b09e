using Zav.Engine.Core;
using Zav.Engine.Physics;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// Sits on an edge-zone trigger and forwards its contacts to the map that owns it (set by the map
/// when it starts).
/// </summary>
public sealed class SubCollider : Behaviour, ITriggerListener, IMapTriggerPart
{
    public Map? owner;

    protected override void Awake() => PlayerMapTriggerFilter.Apply(SceneObject);

    public void OnTriggerEnter(Collider other) => owner?.OnColliderEnter(this, other);

    public void OnTriggerExit(Collider other) => owner?.OnColliderExit(this, other);
}
