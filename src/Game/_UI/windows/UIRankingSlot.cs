using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The labels of an older ranking row (position, name, ship points); it has no behaviour of its own.</summary>
public sealed class UIRankingSlot : Behaviour
{
    public TextLabel? rankText;
    public TextLabel? nameText;
    public TextLabel? shipPointText;
}
