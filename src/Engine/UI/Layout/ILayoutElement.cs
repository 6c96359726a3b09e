namespace Zav.Engine.UI;

/// <summary>
/// A component that tells layout groups and fitters how big its node wants to be. The layout
/// asks for all widths first (children before parents), then for all heights, so a height may
/// depend on the width just given (wrapped text).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInput(Axis axis);
    float MinSize(Axis axis);
    float PreferredSize(Axis axis);
    float FlexibleSize(Axis axis);
    /// <summary>Among several elements on one node the highest priority's values win (a value below 0 means "no opinion").</summary>
    int LayoutPriority { get; }
}
