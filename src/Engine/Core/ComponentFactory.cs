using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Zav.Engine.Core;

/// <summary>
/// Makes components of a type with its parameterless constructor, public or not, through a method
/// compiled once per type; a type without one is left to the runtime, which throws for it.
/// </summary>
internal static class ComponentFactory
{
    static readonly ConcurrentDictionary<Type, Func<Component>> byType = new();

    public static Component Create(Type type) => byType.GetOrAdd(type, Compile)();

    static Func<Component> Compile(Type type)
    {
        var constructor = type.IsAbstract ? null : type.GetConstructor(CopyRules.AnyInstance, Type.EmptyTypes);
        if (constructor == null) return () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        var method = new DynamicMethod("new " + type.Name, typeof(Component), Type.EmptyTypes, typeof(ComponentFactory).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component>>();
    }
}
