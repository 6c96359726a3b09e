using Zav.Engine.Rendering;
namespace Zav.Engine.UI;

/// <summary>One choice of a drop-down.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);
