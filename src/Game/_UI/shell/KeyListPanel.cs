using Zav.Engine.Core;

namespace Zav.Game.UI;

/// <summary>
/// The settings window of this world, once it exists (it sets itself here when created), and the
/// water mode change it announces (true = 3D water), which the sea's water controllers follow.
/// </summary>
public static class KeyListPanel
{
    static readonly WorldLocal<IKeyListPanel?> current = new();
    static readonly WorldLocal<WaterQualityListeners> waterListeners = new(() => new WaterQualityListeners());

    sealed class WaterQualityListeners
    {
        public Action<bool>? Handlers;
    }

    public static event Action<bool>? onWaterQualityChanged
    {
        add => waterListeners.Value.Handlers += value;
        remove => waterListeners.Value.Handlers -= value;
    }

    /// <summary>Tells this world's listeners the water mode changed; the settings window then re-applies the water everywhere.</summary>
    public static void RaiseWaterQualityChanged(bool enable3D) => waterListeners.Value.Handlers?.Invoke(enable3D);

    public static IKeyListPanel? singleton
    {
        get => World.CurrentOrNull is { } w ? current.Get(w) : null;
        set => current.Value = value;
    }
}
