using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>
/// The shipped ships as the server and the clients copy them (both captain classes, every monster
/// of the content, the wave ships among them): Instantiate's copy equals, in every component field,
/// the copy made the reflective way.
/// </summary>
public sealed class ShipTemplateCloneTests
{
    [Fact]
    public void Every_shipped_ship_copies_as_the_reflective_copy_does()
    {
        using var world = new EntityTestWorld();
        var differences = new List<string>();
        var fields = 0;
        using (world.World.Enter())
        {
            var templates = new List<ObjectTemplate> { PlayerClassTemplates.Starter!, PlayerClassTemplates.Steered! };
            templates.AddRange(ScriptableMonster.Templates);
            Assert.Contains(templates, t => t.Name == "Pirate Sloop");
            // A server of a test running beside this one readies the same shipped templates for
            // spawning, which writes each root's asset id: readied first, no copy sees it change midway.
            foreach (var template in templates) Assert.True(NetworkSpawnables.Prepare(template));
            var holder = new SceneObject("Holder");
            holder.SetActive(false);
            foreach (var template in templates)
            {
                var ours = template.Instantiate(holder.Transform);
                var reference = ReflectiveTemplateCopy.Copy(template.Root, world.World, holder.Transform);
                fields += CopyComparison.CopiedFieldCount(template.Root);
                differences.AddRange(CopyComparison.Differences(template.Root, reference, ours).Select(d => $"{template.Name}: {d}"));
            }
        }
        Assert.Empty(differences);
        Assert.True(fields > 3000, $"only {fields} component fields compared");
        Assert.Empty(world.Errors);
    }
}
