using System.Collections.Concurrent;

namespace Zav.Engine.Physics;

/// <summary>
/// Which of the trigger callbacks a listener class writes itself, the others being the interface's
/// empty defaults. Asked once per class: a contact's stays then skip the listeners that hear only
/// enters and exits (most of them), as calling an empty default changes nothing.
/// </summary>
internal static class TriggerCallbacks
{
    public const byte Enter = 1, Stay = 2, Exit = 4;

    static readonly ConcurrentDictionary<Type, byte> written = new();

    public static byte Of(ITriggerListener listener) => written.GetOrAdd(listener.GetType(), Find);

    public static byte Bit(TriggerDelivery.Kind kind) => kind switch
    {
        TriggerDelivery.Kind.Enter => Enter,
        TriggerDelivery.Kind.Stay => Stay,
        _ => Exit,
    };

    static byte Find(Type type)
    {
        var map = type.GetInterfaceMap(typeof(ITriggerListener));
        byte callbacks = 0;
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            // A default method stays the interface's own in the class's map.
            if (map.TargetMethods[i].DeclaringType == typeof(ITriggerListener)) continue;
            callbacks |= map.InterfaceMethods[i].Name switch
            {
                nameof(ITriggerListener.OnTriggerEnter) => Enter,
                nameof(ITriggerListener.OnTriggerStay) => Stay,
                nameof(ITriggerListener.OnTriggerExit) => Exit,
                _ => 0,
            };
        }
        return callbacks;
    }
}
