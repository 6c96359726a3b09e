namespace Zav.Game.Tests.Client;

/// <summary>A test that needs the desktop's credential store programs: skipped, saying why, on a machine without them.</summary>
public sealed class SecretServiceFactAttribute : FactAttribute
{
    public SecretServiceFactAttribute()
    {
        if (!SecretServiceSession.Available)
            Skip = "no dbus-daemon or gnome-keyring-daemon: install dbus-daemon and gnome-keyring (.ci/run does) to include the credential store";
    }
}
