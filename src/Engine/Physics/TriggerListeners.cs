using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>
/// The trigger listeners of one object, found once and looked for again only after the object's
/// component list changed, so that a contact's events do not walk every component each step.
/// Kept inside its entry, so an event reads no further object to learn that nobody listens. Each
/// listener is called only for the callbacks its class writes (<see cref="TriggerCallbacks"/>):
/// the stays of a contact whose listeners hear only enters and exits cost one test.
/// </summary>
internal struct TriggerListeners
{
    struct Listener
    {
        public ITriggerListener Target;
        public Behaviour Behaviour;
        /// <summary>Its index in the object's component list when the listeners were found.</summary>
        public int Position;
        /// <summary>The callbacks its class writes (<see cref="TriggerCallbacks"/>).</summary>
        public byte Callbacks;
    }

    SceneObject? owner;
    int version;
    /// <summary>The first listener kept in place (most objects have one), the others in an array.</summary>
    Listener first;
    Listener[]? rest;
    int count;
    /// <summary>The callbacks any of them writes.</summary>
    byte callbacks;
    /// <summary>
    /// One past the index of the listener being called (0: none). The calls catch nothing: a
    /// listener that throws leaves it set, and the trigger step, which catches, goes on after it
    /// (<see cref="TakeThrown"/>).
    /// </summary>
    int callingPlusOne;

    /// <summary>The callbacks any of them writes, as found by the last <see cref="Deliver"/>.</summary>
    public readonly byte Callbacks => callbacks;

    /// <summary>
    /// Hands the event to the listeners that write it; found again first unless known to be as
    /// found for the target. What a listener throws goes to the caller, the trigger step.
    /// </summary>
    public void Deliver(SceneObject target, Collider other, TriggerDelivery.Kind kind, bool knownAsFound)
    {
        if (!knownAsFound && (!ReferenceEquals(target, owner) || target.ComponentsVersion != version)) Find(target);
        var bit = TriggerCallbacks.Bit(kind);
        if ((callbacks & bit) == 0) return;
        for (var i = 0; i < count; i++)
        {
            ref var l = ref i == 0 ? ref first : ref rest![i - 1];
            // An empty default changes nothing, the components included.
            if ((l.Callbacks & bit) == 0) continue;
            callingPlusOne = i + 1;
            TriggerDelivery.CallUnguarded(l.Target, l.Behaviour, other, kind);
            // The listener changed the object's components: the rest come from the live list, as in a plain loop.
            if (target.ComponentsVersion != version)
            {
                callingPlusOne = 0;
                TriggerDelivery.From(target, l.Position + 1, other, kind);
                return;
            }
        }
        callingPlusOne = 0;
    }

    /// <summary>A listener of these threw out of <see cref="Deliver"/>.</summary>
    public readonly bool Threw => callingPlusOne != 0;

    /// <summary>
    /// The listener that threw out of <see cref="Deliver"/>, the object it is on and its place in
    /// the object's components, for the step to log it and hand the event to the components after it.
    /// </summary>
    public (SceneObject target, Behaviour behaviour, int position) TakeThrown()
    {
        ref var l = ref callingPlusOne == 1 ? ref first : ref rest![callingPlusOne - 2];
        callingPlusOne = 0;
        return (owner!, l.Behaviour, l.Position);
    }

    void Find(SceneObject target)
    {
        owner = target;
        version = target.ComponentsVersion;
        count = 0;
        callbacks = 0;
        first = default;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || components[i] is not Behaviour behaviour) continue;
            var written = TriggerCallbacks.Of(listener);
            var found = new Listener { Target = listener, Behaviour = behaviour, Position = i, Callbacks = written };
            if (count == 0) first = found;
            else
            {
                rest ??= new Listener[2];
                if (count - 1 == rest.Length) Array.Resize(ref rest, rest.Length * 2);
                rest[count - 1] = found;
            }
            count++;
            callbacks |= written;
        }
        if (rest is null) return;
        var keptInRest = System.Math.Max(count - 1, 0);
        Array.Clear(rest, keptInRest, rest.Length - keptInRest);
    }
}
