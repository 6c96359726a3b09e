namespace Zav.Game.Model.Settings;

/// <summary>A world's client settings: the record in use, its listeners and the platform they apply to.</summary>
internal sealed class ClientSettingsState
{
    public ClientSettings.Values? Current;
    public Action? Changed;
    public IClientPlatform Platform = new MemoryClientPlatform();
}
