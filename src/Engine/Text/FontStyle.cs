namespace Zav.Engine.Text;

/// <summary>The faces of the game's font family.</summary>
public enum FontStyle
{
    Regular,
    Bold,
    Italic,
    BoldItalic,
}
