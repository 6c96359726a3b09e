using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;

namespace Zav.Benchmarks;

/// <summary>
/// The starter's special map copied for many captains, a captain spawned into one, and a captain
/// put straight into a run in his own copy, as the entry leaves him, waves up to the given one cleared.
/// </summary>
static class BenchRun
{
    /// <summary>The starter's special map and the template of its copies, allowed the given number of copies.</summary>
    public static (SpecialMapDefinition definition, Instance template) CopiesOf(int limit)
    {
        var definition = PlayerClassTemplates.Starter!.GetComponent<PlayerSpecialMaps>()!.map!;
        var template = Instance.TemplateOf(definition.template)!;
        template.instanceLimit = limit;
        return (definition, template);
    }

    public static Instance Copy(SpecialMapDefinition definition, Instance template, int key) =>
        Instance.CreatePersonalInstance(template, key, definition.CopyPosition(key))!;

    /// <summary>A starter ship named "Bench" and the number, spawned on the server at the position.</summary>
    public static Player SpawnCaptain(World world, int number, Vector3 position)
    {
        var ship = PlayerClassTemplates.Starter!.Instantiate(position, Quaternion.Identity);
        ship.Name = "Bench" + number.ToString("000");
        NetworkServer.For(world).Spawn(ship);
        return ship.GetComponent<Player>()!;
    }

    public static void Begin(PlayerSpecialMaps run, Instance copy, int key, int clearedWave, double nextWaveAt, double deadline)
    {
        run.returnMapName = "Map Start";
        run.returnPosition = new Vector3(10, 0, 10);
        run.serverInstance = copy;
        run.instanceKey = key;
        run.SetCurrentMap(copy.SceneObject.GetComponentInChildren<Game.Worlds.Mapping.Map>());
        run.inRun = true;
        run.currentWave = clearedWave;
        run.nextWaveAt = nextWaveAt;
        run.runDeadline = deadline;
    }
}
