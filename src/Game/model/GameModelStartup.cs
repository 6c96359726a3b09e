using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Codecs;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;

namespace Zav.Game.Model;

/// <summary>
/// What the game model needs before a world's first scene loads: the wire codecs (once per
/// process, before any connection), the world's language on the server as on clients, and a
/// client's settings.
/// </summary>
public static class GameModelStartup
{
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameCodecs.RegisterAll();
        using (world.Enter())
        {
            LocalizationManager.Initialize();
            if (world.IsHeadless) return;
            ClientSettings.Reset();
            SkillEffects.FlatWaterAppearance.Reset();
            SkillEffects.IslandShoreAccents.ResetState();
        }
    }

    /// <summary>When the client's window is open, before the first scene: its settings are loaded and applied to it.</summary>
    public static void AttachWindow(World world, ClientWindow window)
    {
        using (world.Enter())
        {
            ClientSettings.Platform = new WindowClientPlatform(window);
            ClientSettings.Initialize();
        }
    }
}
