using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>A client's notification stack that keeps every notice it is asked to show.</summary>
sealed class RecordingNotices : INotificationStack
{
    readonly List<(string message, float seconds)> shown = new();

    public void ShowInfo(string message, float duration)
    {
        lock (shown) shown.Add((message, duration));
    }

    public List<(string message, float seconds)> Shown
    {
        get { lock (shown) return shown.ToList(); }
    }
}
