namespace Zav.Game.Players;

/// <summary>The assistant captain on a ship, as manual steering needs it: a click or a key takes the helm back.</summary>
public interface IAutopilot
{
    /// <summary>Client: stops a running autopilot because the captain steers by hand.</summary>
    void StopFromManualInput();
}
