namespace Zav.Engine.UI;

/// <summary>A clipboard that keeps its text in memory (tests, machines without a window).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
