using Zav.Game.Model;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The skills of the test entities: one record per template at its default level when the entity starts on the server.</summary>
public sealed class TestSkills : Zav.Game.Model.Skills
{
    public override void OnStartServer()
    {
        base.OnStartServer();
        if (skills.Count > 0) return;
        foreach (var template in skillTemplates) skills.Add(new Skill(template));
    }
}
