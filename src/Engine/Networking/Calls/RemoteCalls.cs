using System.Collections.Concurrent;
using System.Reflection;

namespace Zav.Engine.Networking;

/// <summary>
/// The table of remote calls, found by reflection on the networked component classes (type full
/// name, then method name) when a class is first used. A call's id is the FNV-1a hash of
/// "Namespace.Type.Method"; <see cref="TableHash"/> covers every call with its parameter types, so
/// the game can fold it into its wire version and a mismatched build is told it is outdated.
/// </summary>
public static class RemoteCalls
{
    static readonly object gate = new();
    static readonly ConcurrentDictionary<MethodInfo, RemoteCall> byMethod = new();
    static readonly ConcurrentDictionary<uint, RemoteCall> byId = new();
    static readonly ConcurrentDictionary<Type, bool> scannedTypes = new();

    internal static RemoteCall ForMethod(MethodInfo method)
    {
        if (byMethod.TryGetValue(method, out var call)) return call;
        Scan(method.DeclaringType!);
        return byMethod.TryGetValue(method, out call) ? call
            : throw new InvalidOperationException($"[Net] {method.DeclaringType!.Name}.{method.Name} is not marked [Command], [ClientRpc] or [TargetRpc]");
    }

    internal static RemoteCall? ForId(uint id, Type componentType)
    {
        if (!byId.ContainsKey(id)) for (var t = componentType; t != null && t != typeof(NetworkBehaviour); t = t.BaseType) Scan(t);
        return byId.TryGetValue(id, out var call) ? call : null;
    }

    /// <summary>A hash of every remote call of every networked component class loaded in the process.</summary>
    public static string TableHash()
    {
        var signatures = AllComponentTypes()
            .SelectMany(t => DeclaredCalls(t).Select(m => $"{m.kind} {RemoteCall.SignatureOf(m.method)}"))
            .Order(StringComparer.Ordinal);
        var h = 14695981039346656037UL;
        foreach (var s in signatures)
            foreach (var ch in s + "\n")
            {
                h ^= ch;
                h *= 1099511628211UL;
            }
        return h.ToString("x16");
    }

    static IEnumerable<Type> AllComponentTypes()
    {
        var engine = typeof(NetworkBehaviour).Assembly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // A networked component lives in the engine or in an assembly built against it; the
            // framework's and the libraries' types (most of those loaded) need not be listed.
            if (assembly != engine && !References(assembly, engine)) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (typeof(NetworkBehaviour).IsAssignableFrom(t)) yield return t;
        }
    }

    static bool References(Assembly assembly, Assembly engine)
    {
        var name = engine.GetName().Name;
        try { return assembly.GetReferencedAssemblies().Any(r => r.Name == name); }
        // An assembly that cannot tell its references is listed as before.
        catch (NotSupportedException) { return true; }
    }

    static void Scan(Type type)
    {
        if (scannedTypes.ContainsKey(type)) return;
        lock (gate)
        {
            if (scannedTypes.ContainsKey(type)) return;
            foreach (var (method, kind, requiresAuthority) in DeclaredCalls(type))
            {
                var call = new RemoteCall(method, kind, requiresAuthority);
                if (byId.TryGetValue(call.Id, out var other) && other.Method != method)
                    throw new InvalidOperationException($"[Net] remote calls {call.Name} and {other.Name} share an id; rename one");
                byId[call.Id] = call;
                byMethod[method] = call;
            }
            scannedTypes[type] = true;
        }
    }

    static IEnumerable<(MethodInfo method, RemoteCallKind kind, bool requiresAuthority)> DeclaredCalls(Type type)
    {
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(m => m.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in methods)
        {
            var command = m.GetCustomAttribute<CommandAttribute>();
            var rpc = m.GetCustomAttribute<ClientRpcAttribute>();
            var target = m.GetCustomAttribute<TargetRpcAttribute>();
            if (command == null && rpc == null && target == null) continue;
            if (!seen.Add(m.Name)) throw new InvalidOperationException($"[Net] remote call {type.Name}.{m.Name} is overloaded; give each call its own name");
            if (m.ReturnType != typeof(void)) throw new InvalidOperationException($"[Net] remote call {type.Name}.{m.Name} must return void");
            if (command != null) yield return (m, RemoteCallKind.Command, command.RequiresAuthority);
            else if (rpc != null) yield return (m, RemoteCallKind.ClientRpc, false);
            else yield return (m, RemoteCallKind.TargetRpc, false);
        }
    }
}
