namespace Zav.Engine.UI;

/// <summary>Weight and slant of a text run.</summary>
[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = Bold | Italic }
