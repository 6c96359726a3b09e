using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;

namespace Zav.Game.Tests.Worlds;

/// <summary>A moving body's trigger contacts: the names of the objects it entered.</summary>
sealed class ContactRecorder : Behaviour, ITriggerListener
{
    public readonly List<string> entered = new();

    public void OnTriggerEnter(Collider other) => entered.Add(other.SceneObject.Name);

    /// <summary>A kinematic sphere on the layer at the point, recording what it touches.</summary>
    public static ContactRecorder BodyAt(World world, string layer, Vector3 position, bool trigger = false)
    {
        using var scope = world.Enter();
        var body = new SceneObject("Body on " + layer) { Layer = Layers.NameToLayer(layer) };
        body.Transform.Position = position;
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = 1;
        sphere.IsTrigger = trigger;
        return body.AddComponent<ContactRecorder>();
    }
}
