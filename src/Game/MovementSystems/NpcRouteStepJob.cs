using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Game.MovementSystems;

/// <summary>
/// One NPC's route step computed from captured inputs: the step of <see cref="NpcNavMeshRoute.Advance"/>
/// without turning and without touching the transform, so it may run on any worker thread. It reads
/// its input and the shared corners and writes only its own output.
/// </summary>
public static class NpcRouteStepJob
{
    public struct Input
    {
        public Vector3 position;
        public float speed, acceleration, travelSpeed, remaining, stoppingDistance, deltaTime;
        public int cornerStart, cornerCount, nextCorner;
        /// <summary>1 = braking toward the end of the path.</summary>
        public int autoBraking;
        public uint batch;
    }

    public struct Output
    {
        public Vector3 position, velocity;
        public float remaining, travelSpeed;
        public int nextCorner;
        /// <summary>1 = still following the path.</summary>
        public int hasPath;
        public uint batch;
    }

    /// <summary>Runs index <paramref name="i"/> of a batch.</summary>
    public static void Execute(int i, Input[] inputs, Vector3[] corners, Output[] outputs) => outputs[i] = Step(inputs[i], corners);

    /// <summary>Speed toward the wanted one (braking as √(2 × acceleration × distance to stop)), then the walk along the corners.</summary>
    public static Output Step(in Input input, Vector3[] corners)
    {
        var toStop = MathF.Max(input.remaining - input.stoppingDistance, 0);
        var wanted = MathF.Max(input.speed, 0);
        if (input.autoBraking != 0 && input.acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2 * input.acceleration * toStop));
        var travel = input.acceleration > 0 ? MathUtil.MoveTowards(input.travelSpeed, wanted, input.acceleration * input.deltaTime) : wanted;
        var step = MathF.Min(travel * input.deltaTime, toStop);

        var position = input.position;
        var next = input.nextCorner;
        var remaining = input.remaining;
        // A step longer than the next segment passes its corner and goes on along the following one.
        while (step > 0 && next < input.cornerCount)
        {
            var corner = corners[input.cornerStart + next];
            var leg = Vector3.Distance(corner, position);
            if (step < leg)
            {
                position += (corner - position) * (step / leg);
                remaining = MathF.Max(remaining - step, 0);
                break;
            }
            position = corner;
            next++;
            remaining = MathF.Max(remaining - leg, 0);
            step -= leg;
        }
        var following = next < input.cornerCount && remaining > input.stoppingDistance + NpcNavMeshRoute.ArrivalTolerance;
        return new Output
        {
            position = position,
            velocity = (position - input.position) / input.deltaTime,
            remaining = remaining,
            travelSpeed = following ? travel : 0,
            nextCorner = next,
            hasPath = following ? 1 : 0,
            batch = input.batch,
        };
    }
}
