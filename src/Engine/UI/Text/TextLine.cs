/*
 * Filled by TextLayout and shortened in place by Ellipsize; Width leaves out trailing spaces.
 */
namespace Zav.Engine.UI;

/// <summary>One laid-out line.</summary>
public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}
