namespace Zav.Game.Model;

/// <summary>The combat subsystem's diagnostic lines, at information level.</summary>
public static class CombatDiagnostics
{
    public static void Log(string message) => Zav.Engine.Logging.Log.Info(message);
}
