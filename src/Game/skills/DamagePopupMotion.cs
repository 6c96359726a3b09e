using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;

namespace Zav.Game.Model;

/// <summary>Lifts a damage number and removes it once its time is up.</summary>
public sealed class DamagePopupMotion : Behaviour
{
    public float lifetime = 1.2f;
    public float riseSpeed = 1.5f;

    protected override void Start() => Destroy(SceneObject, lifetime);

    protected override void Update() => Transform.Position += new Vector3(0, riseSpeed * GameTime.DeltaTime, 0);
}
