using System.Runtime.CompilerServices;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Physics;

/// <summary>
/// Hands one trigger event to the enabled listeners of an object in the order of its components.
/// A listener that throws is logged with its tag and the others still hear the event.
/// </summary>
internal static class TriggerDelivery
{
    public enum Kind { Enter, Stay, Exit }

    /// <summary>
    /// The listeners from a component index on, read from the live list, so that a component a
    /// listener adds or removes counts as it does in a plain loop over the list.
    /// </summary>
    public static void From(SceneObject target, int start, Collider other, Kind kind)
    {
        var components = target.Components;
        for (var i = start; i < components.Count; i++)
            if (components[i] is ITriggerListener listener && components[i] is Behaviour behaviour) Call(target, listener, behaviour, other, kind);
    }

    public static void Call(SceneObject target, ITriggerListener listener, Behaviour behaviour, Collider other, Kind kind)
    {
        try
        {
            CallUnguarded(listener, behaviour, other, kind);
        }
        catch (Exception e)
        {
            LogThrown(e, target, behaviour, kind);
        }
    }

    /// <summary>
    /// <see cref="Call"/> without the catch, for the trigger step, which catches around many calls
    /// (a call that catches cannot be folded into the step's loop) and goes on after the listener that threw.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CallUnguarded(ITriggerListener listener, Behaviour behaviour, Collider other, Kind kind)
    {
        if (!behaviour.IsActiveAndEnabled) return;
        switch (kind)
        {
            case Kind.Enter: listener.OnTriggerEnter(other); break;
            case Kind.Stay: listener.OnTriggerStay(other); break;
            default: listener.OnTriggerExit(other); break;
        }
    }

    public static void LogThrown(Exception e, SceneObject target, Behaviour behaviour, Kind kind) =>
        Log.Exception(e, $"[{behaviour.GetType().Name}] OnTrigger{kind} on \"{target.Name}\":");
}
