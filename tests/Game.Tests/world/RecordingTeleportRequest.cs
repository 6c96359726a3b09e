using Zav.Engine.Core;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>The captain's teleport request, counted instead of sent.</summary>
sealed class RecordingTeleportRequest : Component, INpcTeleportRequest
{
    public int requests;

    public void RequestNpcTeleport() => requests++;
}
