using Zav.Engine.Content;

namespace Zav.Game.Worlds;

/// <summary>The admirals of the world ("World/Admirals"), in the order their configs are tried.</summary>
public sealed class ScriptableAdmirals : Asset
{
    public const string ResourcePath = "World/Admirals";

    public AdmiralConfig[] admiralConfigs = [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var i = 0; i < admiralConfigs.Length; i++)
        {
            if (admiralConfigs[i] is { } config && string.IsNullOrWhiteSpace(config.mapName))
                context.Warning($"admiralConfigs[{i}].mapName", "names no sea map; its kills never count");
        }
    }
}
