using Zav.Engine.Core;

namespace Zav.Game.SkillEffects;

/// <summary>Where shot and hit looks may appear: a world that draws and runs a client (never a dedicated server).</summary>
public static class ClientEffects
{
    public static bool Active(World? world) => world is { IsHeadless: false, IsClient: true };

    public static bool Active(Component? component) => component != null && Active(component.World);
}
