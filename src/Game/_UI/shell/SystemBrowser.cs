using System.Diagnostics;
using Zav.Engine.Logging;

namespace Zav.Game.UI;

/// <summary>Opens web addresses in the desktop's browser; only https addresses, passed as one argument so nothing in them is read as a command.</summary>
public static class SystemBrowser
{
    public static bool IsAllowed(string? url) =>
        url != null && url.StartsWith("https://", StringComparison.Ordinal) && Uri.TryCreate(url, UriKind.Absolute, out _);

    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("[SystemBrowser] Only https addresses are opened; refused: " + LogText.SingleLine(url));
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url!);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("[SystemBrowser] No browser could be opened: " + e.Message);
            return false;
        }
    }
}
