namespace Zav.Game.Ops;

public sealed partial class PlayerGameMasterTool
{
    /// <summary>A warp or summons that could not be made; the message names the check that failed.</summary>
    public sealed class GameMasterMovementException(string message) : Exception(message);
}
