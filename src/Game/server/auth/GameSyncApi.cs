using System.Text.Json;
using Zav.Engine.Http;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The calls of the sign-in on the website's game-sync API: a form post to its address that does
/// not follow redirects and whose reply body is read as JSON whatever the HTTP status.
/// </summary>
public static class GameSyncApi
{
    public const double TimeoutSeconds = 15;
    /// <summary>The API's answers are a few members; a longer reply is not one of them.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    /// <summary>Starts the post on the current world; the caller checked <see cref="GameSyncConfig.SecureUrl"/>.</summary>
    public static WebCall Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        WebCall.PostForm(url, form).WithTimeout(TimeoutSeconds).WithMaxReplyBytes(MaxReplyBytes).Send();

    /// <summary>
    /// The reply as a record (none for a JSON null); false when its body is not such a record.
    /// Members the reply lacks keep their defaults.
    /// </summary>
    public static bool TryRead<T>(WebCall call, out T? record) where T : class
    {
        record = null;
        try
        {
            record = JsonSerializer.Deserialize<T>(call.Body);
            return true;
        }
        catch (JsonException) { return false; }
    }
}
