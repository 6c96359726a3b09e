using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// Client only, a debugging aid: over the main camera's picture it draws the agent's path corner
/// to corner (white when complete, yellow when partial, red when invalid) and its velocity as a
/// blue line from its position. NPC templates carry it switched off; enable it to watch an NPC.
/// </summary>
public sealed class NavMeshPathGizmo : Behaviour
{
    public static readonly Color CompleteColor = Color.White;
    public static readonly Color PartialColor = Color.Yellow;
    public static readonly Color InvalidColor = Color.Red;
    public static readonly Color VelocityColor = Color.Blue;
    const float LineWidth = 2;

    public NavMeshAgent? agent;

    [NotCloned] IDisposable? drawer;

    protected override void OnEnable()
    {
        agent ??= GetComponent<NavMeshAgent>();
        if (!ClientOnly.Check(this, nameof(OnEnable))) return;
        drawer = RenderPipeline.Of(World!).AddOverlayDrawer(Draw);
    }

    protected override void OnDisable()
    {
        drawer?.Dispose();
        drawer = null;
    }

    void Draw(Camera camera)
    {
        if (agent == null || !agent.IsActiveAndEnabled || !agent.IsOnNavMesh) return;
        var path = agent.Path;
        var colour = path.Status switch
        {
            NavMeshPathStatus.PathComplete => CompleteColor,
            NavMeshPathStatus.PathPartial => PartialColor,
            _ => InvalidColor,
        };
        var corners = path.Corners;
        for (var i = 1; i < corners.Length; i++) Line(camera, corners[i - 1], corners[i], colour);
        var position = agent.Transform.Position;
        Line(camera, position, position + agent.Velocity, VelocityColor);
    }

    // Points behind the camera are left out rather than drawn mirrored.
    static void Line(Camera camera, Vector3 from, Vector3 to, Color colour)
    {
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(to);
        if (a.Z <= 0 || b.Z <= 0) return;
        Draw2D.Line(Screen.ToGui(new Vector2(a.X, a.Y)), Screen.ToGui(new Vector2(b.X, b.Y)), LineWidth, colour);
    }
}
