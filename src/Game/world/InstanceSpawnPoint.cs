using Zav.Engine.Core;

namespace Zav.Game.Worlds;

/// <summary>
/// A spawn point among an instance template's children: the server spawns its NPC template at
/// this point's position and rotation in every party copy (a template holds no networked objects itself).
/// </summary>
public sealed class InstanceSpawnPoint : Component
{
    public ObjectTemplate? spawnTemplate;
}
