namespace Zav.Engine.Text;

/// <summary>No usable font file was found for a style.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);
