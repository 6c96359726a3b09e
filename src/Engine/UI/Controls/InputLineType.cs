namespace Zav.Engine.UI;

/// <summary>What Enter does in an input field.</summary>
public enum InputLineType { SingleLine, MultiLineSubmit, MultiLineNewline }
