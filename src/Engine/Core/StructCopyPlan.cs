using System.Reflection;
using System.Reflection.Emit;

namespace Zav.Engine.Core;

/// <summary>
/// The copy of a struct that holds references: a method compiled once per struct type that copies
/// each field that is not plainly shared by its own rule, readonly fields too, and leaves the rest.
/// </summary>
internal static class StructCopyPlan
{
    public static Func<T, CloneMap, T> Build<T>()
    {
        var type = typeof(T);
        var method = new DynamicMethod("copy struct " + type.Name, type, [type, typeof(CloneMap)], typeof(StructCopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var field in type.GetFields(CopyRules.AnyInstance))
        {
            if (CopyRules.IsShared(field.FieldType)) continue;
            il.Emit(OpCodes.Ldarga_S, (byte)0);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, CopierMethod(field.FieldType, nameof(ValueCopier<object>.Copy)));
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<T, CloneMap, T>>();
    }

    public static MethodInfo CopierMethod(Type declared, string name) =>
        typeof(ValueCopier<>).MakeGenericType(declared).GetMethod(name, BindingFlags.Static | BindingFlags.Public)!;
}
