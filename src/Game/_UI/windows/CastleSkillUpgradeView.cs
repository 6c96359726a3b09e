using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// A castle skill's card as the details panel reads it: the texts, colours and effects table of its
/// last refresh and the window that refreshed it. A new <see cref="Stats"/> list is made whenever
/// the table changes, so the panel knows its rows are stale by the list alone.
/// </summary>
public sealed class CastleSkillUpgradeView : Behaviour
{
    public UICastleSystem? Owner { get; set; }
    public int SkillIndex { get; set; } = -1;
    public ScriptableSkill? Definition { get; set; }
    public bool Ready { get; set; }
    public bool Complete { get; set; }
    public string Title { get; set; } = "";
    public string Status { get; set; } = "";
    public Color StatusColor { get; set; } = Color.White;
    public string Currency { get; set; } = "";
    public string NextLevel { get; set; } = "";
    public string Requirement { get; set; } = "";
    public string Description { get; set; } = "";
    public string ActionText { get; set; } = "";
    public string LevelText { get; set; } = "";
    public IReadOnlyList<CastleSkillStat> Stats { get; set; } = [];

    /// <summary>Raised by <see cref="Upgrade"/>: the window sends the request for this card.</summary>
    public event Action<CastleSkillUpgradeView>? UpgradeRequested;

    /// <summary>The details panel's action: asks for an upgrade of this card's skill.</summary>
    public void Upgrade() => UpgradeRequested?.Invoke(this);
}
