namespace Zav.Game.Model;

/// <summary>An event that carries one skill record (a cast started or finished on a client).</summary>
public sealed class SkillEvent : ListenerList<Action<Skill>>
{
    public void Invoke(Skill skill) => InvokeEach(skill, static (listener, s) => listener(s));
}
