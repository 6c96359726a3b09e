using Zav.Engine.Rendering;

namespace Zav.Game.Worlds.Mapping;

/// <summary>The materials of one world's sea maps (made per world, since a world may change its own).</summary>
public sealed class SeaMapMaterials
{
    public readonly Material Sea = new("Sea") { Color = new Color(0.11f, 0.38f, 0.56f) };
    public readonly Material Land = new("Island") { Color = new Color(0.76f, 0.69f, 0.47f) };
    public readonly Material Stone = new("Portal stone") { Color = new Color(0.45f, 0.43f, 0.40f) };
}
