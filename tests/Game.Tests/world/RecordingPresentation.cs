using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>A client's map presentation that keeps what it was asked to do, in order.</summary>
sealed class RecordingPresentation : IMapPresentation
{
    readonly List<string> calls = new();

    public void ShowMapChangeNotification(string mapName) => Add("notice " + mapName);

    public void ApplyWaterLook() => Add("water");

    public void AddPortalVortex(MapPortal portal) => Add("vortex " + portal.portalId);

    void Add(string call)
    {
        lock (calls) calls.Add(call);
    }

    public IReadOnlyList<string> Calls
    {
        get { lock (calls) return calls.ToList(); }
    }
}
