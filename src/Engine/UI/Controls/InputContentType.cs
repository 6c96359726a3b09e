namespace Zav.Engine.UI;

/// <summary>Which characters an input field takes and how it shows them.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password, Pin }

/// <summary>What Enter does in an input field.</summary>
public enum InputLineType { SingleLine, MultiLineSubmit, MultiLineNewline }
