namespace Zav.Engine.Core;

/// <summary>
/// The copy of values declared as <typeparamref name="T"/>, decided once (<see cref="CopyRules"/>)
/// and made without boxing: the compiled copy plans call it for every field that is not plainly
/// shared.
/// </summary>
internal static class ValueCopier<T>
{
    static readonly Func<T, CloneMap, T>? copy = CopyRules.For<T>();

    public static bool IsShared => copy == null;

    public static T Copy(T value, CloneMap map) => copy == null ? value : copy(value, map);

    /// <summary>
    /// A component's field: a field object that the copy's constructor made and that copies itself
    /// takes the source's state and stays; any other field takes the copy of the source's value.
    /// </summary>
    public static T CopyField(T value, T target, CloneMap map)
    {
        if (target is ICloneableField own && value is not null)
        {
            own.CopyFrom(value, map);
            return target;
        }
        return Copy(value, map);
    }
}
