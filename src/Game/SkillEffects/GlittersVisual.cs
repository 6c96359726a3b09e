using Zav.Engine.Core;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The glitter look of a sea collectible. Its presence marks the collectible as a glitter, which
/// the daily glitter quests count; the enabled ones of a world are in <see cref="Active"/>, where
/// the assistant captain looks for glitters to sail to.
/// </summary>
public sealed class GlittersVisual : Behaviour
{
    static readonly WorldLocal<HashSet<GlittersVisual>> active = new(() => new HashSet<GlittersVisual>());

    /// <summary>The current world's enabled glitter looks.</summary>
    public static IReadOnlyCollection<GlittersVisual> Active => active.Value;

    /// <summary>The same looks walked without boxing an enumerator, for readers that run many times a second.</summary>
    public static HashSet<GlittersVisual>.Enumerator EnumerateActive() => active.Value.GetEnumerator();

    /// <summary>The collectible belongs to a game event (its chest says so on every side).</summary>
    public bool eventObject;

    protected override void OnEnable()
    {
        base.OnEnable();
        active.Get(World!).Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (World is { } world) active.Get(world).Remove(this);
    }
}
