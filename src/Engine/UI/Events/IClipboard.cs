namespace Zav.Engine.UI;

/// <summary>Text clipboard used by input fields for copy and paste.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
