using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One card of the chart: the map object's name, its current-map marker and the owner label under it.</summary>
public sealed class MapListEntry
{
    public string mapName = "";
    public SceneObject? highlightImage;
    public TextLabel? ownerText;
}
