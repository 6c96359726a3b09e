using Zav.Engine.Time;

namespace Zav.Game.Server.Client;

public static partial class FirebaseAuthClient
{
    /// <summary>One signed-in identity: the tokens, the user and what the identity token says of the address.</summary>
    public sealed class Session
    {
        /// <summary>A token is refreshed five minutes before it expires, never sooner than a minute after it came.</summary>
        public const double RefreshMarginSeconds = 300;
        public const double MinimumAgeSeconds = 60;

        readonly WorldClock clock;

        internal Session(WorldClock clock) => this.clock = clock;

        public string idToken = "";
        public string refreshToken = "";
        public string uid = "";
        /// <summary>From the token's claims; none when they cannot be read.</summary>
        public string? email;
        public bool emailVerified;
        /// <summary>The world's real time since start-up when the session was built.</summary>
        public double obtainedAt;
        public double expiresIn;

        public bool NeedsRefresh => NeedsRefreshAt(clock.RealtimeSinceStartup);

        public bool NeedsRefreshAt(double now) => now > obtainedAt + Math.Max(MinimumAgeSeconds, expiresIn - RefreshMarginSeconds);

        /// <summary>Never the tokens: a session that ends up in a log or a debugger view keeps them to itself.</summary>
        public override string ToString() => $"Session(uid set: {uid.Length > 0}, verified: {emailVerified})";
    }
}
