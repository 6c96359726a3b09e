namespace Zav.Game.Model.Settings;

/// <summary>The kind of system the client runs on, as far as its start-up defaults differ.</summary>
public enum ClientOs
{
    Desktop,
    Android,
    Ios,
}
