namespace Zav.Engine.Core;

/// <summary>
/// The 32 named layers of the game. The table is fixed at program start (like the codec
/// registry it is process-wide configuration, not game state).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        // The game's own layers, named by its templates and queries.
        names[8] = "Player";
        names[9] = "Monster";
        names[10] = "Npc";
        names[11] = "Pet";
        names[12] = "Terrain";
        names[13] = "Ground";
        names[14] = "TerrainMinimap";
    }

    /// <summary>Names a layer; called once at start by the game for its own layers.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (names)
        {
            var existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != layer)
                throw new InvalidOperationException($"[Layers] \"{name}\" is already layer {existing}");
            names[layer] = name;
        }
    }

    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
