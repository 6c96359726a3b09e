namespace Zav.Engine.UI;

/// <summary>The keys the UI reacts to (editing and navigation); letters only for the control shortcuts.</summary>
public enum UiKey
{
    None, Enter, KeypadEnter, Escape, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, A, C, V, X,
}
