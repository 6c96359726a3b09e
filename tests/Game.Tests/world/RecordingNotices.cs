using Zav.Game.Players;

namespace Zav.Game.Tests.Worlds;

/// <summary>A client's notification stack that keeps what it was asked to show.</summary>
sealed class RecordingNotices : INotificationStack
{
    readonly List<(string message, float duration)> shown = new();

    public void ShowInfo(string message, float duration)
    {
        lock (shown) shown.Add((message, duration));
    }

    public IReadOnlyList<(string message, float duration)> Shown
    {
        get { lock (shown) return shown.ToList(); }
    }
}
