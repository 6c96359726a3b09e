namespace Zav.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Colour and depth, to its background colour.</summary>
    Background,
    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,
    Nothing,
}
