namespace Zav.Game.Worlds;

/// <summary>A fixed place of capture objects as content: from the map's centre, turned by <see cref="yaw"/> degrees about the vertical.</summary>
public sealed class CaptureSpawnPoint
{
    public float x;
    public float z;
    public float yaw;
}
