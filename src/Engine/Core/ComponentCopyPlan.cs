using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Zav.Engine.Core;

/// <summary>
/// How a template's copy takes over the fields of one component type, made once per type: a
/// compiled method that assigns every plainly shared field straight across and hands each other
/// field to the copy rule of its declared type (<see cref="ValueCopier{T}"/>), in the order of the
/// fields, derived class first. Delegates (listeners are bound in code when the copy wakes) and
/// [NotCloned] fields are left as the copy's constructor made them; readonly fields are copied
/// like the others.
/// </summary>
internal sealed class ComponentCopyPlan
{
    static readonly ConcurrentDictionary<Type, ComponentCopyPlan> byType = new();

    readonly Action<Component, Component, CloneMap> copyFields;

    ComponentCopyPlan(Type type) => copyFields = Compile(type, CopiedFields(type));

    public static ComponentCopyPlan For(Type type) => byType.GetOrAdd(type, static t => new ComponentCopyPlan(t));

    public void CopyFields(Component source, Component copy, CloneMap map) => copyFields(source, copy, map);

    /// <summary>The fields below the engine's own component classes, whose state the tree copy sets itself.</summary>
    static List<FieldInfo> CopiedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current != null && current != typeof(Component) && current != typeof(Behaviour) && current != typeof(Transform); current = current.BaseType)
        {
            foreach (var f in current.GetFields(CopyRules.AnyInstance | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                fields.Add(f);
            }
        }
        return fields;
    }

    static Action<Component, Component, CloneMap> Compile(Type type, List<FieldInfo> fields)
    {
        var method = new DynamicMethod("copy " + type.Name, typeof(void), [typeof(Component), typeof(Component), typeof(CloneMap)], typeof(ComponentCopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        foreach (var field in fields)
        {
            il.Emit(OpCodes.Ldloc, copy);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, field);
            if (!CopyRules.IsShared(field.FieldType) || CopyRules.MayCopyItself(field.FieldType))
            {
                il.Emit(OpCodes.Ldloc, copy);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, StructCopyPlan.CopierMethod(field.FieldType, nameof(ValueCopier<object>.CopyField)));
            }
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, CloneMap>>();
    }
}
