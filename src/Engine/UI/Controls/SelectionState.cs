namespace Zav.Engine.UI;

/// <summary>The look state of a control.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
