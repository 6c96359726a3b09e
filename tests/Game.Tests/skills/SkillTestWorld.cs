/*
 * Sets up a world with a navigation mesh and active skill content, and makes entities in it that
 * are ready to use skills. Make instantiates a template, fills in the skill records and tops up
 * health and mana.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.SkillTests;

/// <summary>A plain server world over open water with the skill content active; entities are made from the skill templates, unspawned.</summary>
sealed class SkillTestWorld : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order before the constructor body, so the content is active
    /// before Test creates the world.
    /// </summary>
    readonly ContentFixtureFolder content = SkillContent.Activate();

    public SkillTestWorld()
    {
        using (World.Enter())
            NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(-100, -100, 100, 100), new NavMeshBuildSettings { AgentRadius = 0.5f }));
    }

    public EntityTestWorld Test { get; } = new();
    public World World => Test.World;

    public T Make<T>(ObjectTemplate template, float x = 0) where T : Entity
    {
        using (World.Enter())
        {
            var entity = template.Instantiate(new Vector3(x, 0, 0), Quaternion.Identity).GetComponent<T>()!;
            var skills = entity.skills!;
            // Adds records in template order, so both lists share their indexes. TestSkills adds
            // its own only to an empty list, so these survive a later server start.
            foreach (var definition in skills.skillTemplates) skills.skills.Add(new Skill { hash = StableHash.Of(definition.name), level = 1 });
            entity.health!.current = entity.health.max;
            entity.mana!.current = entity.mana.max;
            return entity;
        }
    }

    public void Dispose()
    {
        // Taken down in reverse order of creation: the world goes while its content is still
        // active.
        Test.Dispose();
        content.Dispose();
    }
}
