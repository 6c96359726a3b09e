using System.Linq.Expressions;
using System.Reflection;

namespace Zav.Engine.Networking;

/// <summary>
/// One remote call: its id, kind and compiled readers and invoker. The reader and invoker are
/// compiled at the call's first use: a type's scan lists every call it declares, and a process
/// starting up uses few of them. Two threads may both compile one; either delegate does the same.
/// </summary>
internal sealed class RemoteCall
{
    Func<NetworkReader, NetworkConnection?, object?[]>? readArguments;
    Action<NetworkBehaviour, object?[]>? invoke;

    public RemoteCall(MethodInfo method, RemoteCallKind kind, bool requiresAuthority)
    {
        Method = method;
        Kind = kind;
        RequiresAuthority = requiresAuthority;
        Name = $"{method.DeclaringType!.FullName}.{method.Name}";
        Id = Mathematics.Fnv1a.Hash32(Name);
        Signature = SignatureOf(method);
    }

    public MethodInfo Method { get; }
    public RemoteCallKind Kind { get; }
    public bool RequiresAuthority { get; }
    public string Name { get; }
    public string Signature { get; }
    public uint Id { get; }

    /// <summary>Reads the arguments in parameter order; a bad payload throws <see cref="NetReadException"/>.</summary>
    public object?[] ReadArguments(NetworkReader reader, NetworkConnection? sender) =>
        (readArguments ??= CompileReader(Method))(reader, sender);

    public void Run(NetworkBehaviour target, object?[] arguments) => (invoke ??= CompileInvoker(Method))(target, arguments);

    public static bool IsConnectionParameter(Type type) => typeof(NetworkConnection).IsAssignableFrom(type);

    public static string SignatureOf(MethodInfo method) =>
        $"{method.DeclaringType!.FullName}.{method.Name}(" + string.Join(",", method.GetParameters().Select(p => p.ParameterType.FullName)) + ")";

    static Func<NetworkReader, NetworkConnection?, object?[]> CompileReader(MethodInfo method)
    {
        var reader = Expression.Parameter(typeof(NetworkReader), "reader");
        var sender = Expression.Parameter(typeof(NetworkConnection), "sender");
        var values = method.GetParameters().Select(p => IsConnectionParameter(p.ParameterType)
            ? (Expression)Expression.Convert(Expression.TypeAs(sender, p.ParameterType), typeof(object))
            : Expression.Convert(Expression.Call(typeof(NetCodecs<>).MakeGenericType(p.ParameterType).GetMethod("Read")!, reader), typeof(object)));
        var array = Expression.NewArrayInit(typeof(object), values);
        return Expression.Lambda<Func<NetworkReader, NetworkConnection?, object?[]>>(array, reader, sender).Compile();
    }

    static Action<NetworkBehaviour, object?[]> CompileInvoker(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(NetworkBehaviour), "target");
        var args = Expression.Parameter(typeof(object[]), "args");
        var parameters = method.GetParameters().Select((p, i) =>
            (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType));
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, parameters);
        return Expression.Lambda<Action<NetworkBehaviour, object?[]>>(call, target, args).Compile();
    }
}
