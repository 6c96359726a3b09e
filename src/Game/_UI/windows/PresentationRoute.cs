using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One drawn passage of the chart; <see cref="from"/> never sorts after <see cref="to"/>.</summary>
public sealed class PresentationRoute
{
    public required string from;
    public required string to;
    public bool portal;
    public required RectTransform root;
}
