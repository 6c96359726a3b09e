namespace Zav.Game.Server.Client;

public static partial class FirebaseAuthClient
{
    /// <summary>What one operation ended with, read once its routine has run out.</summary>
    public sealed class Result
    {
        public Session? session;
        /// <summary>The player's message; none on success.</summary>
        public string? error;

        public bool Success => error == null;
    }
}
