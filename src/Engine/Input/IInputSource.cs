namespace Zav.Engine.Input;

/// <summary>Where a world's input comes from: the window's devices, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame with the state now (called once per frame, before the updates).</summary>
    void Sample(InputFrame frame);
}
