using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;

namespace Zav.Game.Model;

/// <summary>
/// Shared helpers: distances between entities (their collider's mean horizontal half-size is
/// their radius), raycasts that ignore the caster, duration texts, the client's password hash
/// and the extension hooks of records.
/// </summary>
public static partial class Utils
{
    const int PasswordHashIterations = 10000;
    const int PasswordHashBytes = 20;

    static readonly Dictionary<(Type, string), MethodInfo[]> hooksByPrefix = new();

    [GeneratedRegex("([A-Z][a-z]*)")]
    private static partial Regex CapitalisedWord();

    // ---- geometry between entities ----

    public static float BoundsRadius(Bounds bounds) => (bounds.Extents.X + bounds.Extents.Z) / 2;

    /// <summary>The radius of an entity: that of its collider's bounds, 0 without a collider.</summary>
    public static float Radius(Component entity)
    {
        var collider = entity is Entity { entityCollider: { } own } ? own : entity.GetComponent<Collider>();
        return collider != null ? BoundsRadius(collider.Bounds) : 0;
    }

    /// <summary>The gap between two entities' circles, never negative: the rule of "close enough to act".</summary>
    public static float ClosestDistance(Component a, Component b)
    {
        var distance = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        return System.Math.Max(distance - Radius(a) - Radius(b), 0);
    }

    /// <summary>The point on the entity's circle facing the given point, or its centre for a point deep inside.</summary>
    public static Vector3 ClosestPoint(Component entity, Vector3 point)
    {
        var position = entity.Transform.Position;
        var offset = position - point;
        var radius = Radius(entity);
        var length = offset.Length();
        var toCircle = length - radius;
        if (offset.LengthSquared() > toCircle * toCircle)
            return point + Vector3.Normalize(offset) * toCircle;
        return position;
    }

    /// <summary>The nearest transform by straight distance; the earlier of equally near ones; null for none.</summary>
    public static Transform? GetNearestTransform(IReadOnlyList<Transform> transforms, Vector3 from)
    {
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var candidate in transforms)
        {
            var distance = Vector3.DistanceSquared(candidate.Position, from);
            if (distance >= best) continue;
            best = distance;
            nearest = candidate;
        }
        return nearest;
    }

    /// <summary>The union of the bounds of every renderer of the object and its children; empty bounds at the origin without one.</summary>
    public static Bounds CalculateBoundsForAllRenderers(SceneObject target)
    {
        var renderers = target.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var bounds = renderers[0].Bounds;
        foreach (var renderer in renderers.Skip(1)) bounds.Encapsulate(renderer.Bounds);
        return bounds;
    }

    /// <summary>A raycast that cannot hit the ignored object or anything below it; false with an empty hit without one.</summary>
    public static bool RaycastWithout(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, SceneObject? ignore,
        int layerMask = Physics.DefaultRaycastLayers) =>
        Physics.RaycastIgnoring(ignore, origin, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// The first collider a pointer's ray meets as the player sees the scene: through the ignored
    /// object and its children (when given) and through the zones of <see cref="IPointerPassThrough"/>.
    /// </summary>
    public static bool PointerRaycast(Ray ray, out RaycastHit hit, SceneObject? ignore = null, int layerMask = Physics.DefaultRaycastLayers)
    {
        // Asked every frame by each hovered object: the hits go into one list per thread.
        var hits = pointerHits ??= new List<RaycastHit>();
        Physics.Scene.RaycastAll(ray.Origin, ray.Direction, hits, float.PositiveInfinity, layerMask, QueryTriggerInteraction.UseGlobal);
        foreach (var candidate in hits)
        {
            if (candidate.Collider?.SceneObject is not { } hitObject || hitObject.GetComponent<IPointerPassThrough>() != null) continue;
            if (ignore != null && hitObject.Transform.IsChildOf(ignore.Transform)) continue;
            hit = candidate;
            return true;
        }
        hit = default;
        return false;
    }

    [ThreadStatic] static List<RaycastHit>? pointerHits;

    /// <summary>Clamps the pitch of a rotation; the result is not normalised.</summary>
    public static Quaternion ClampRotationAroundXAxis(Quaternion q, float minimumDegrees, float maximumDegrees)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1;
        var angle = 2f * MathF.Atan(q.X) * (180f / MathF.PI);
        angle = System.Math.Clamp(angle, minimumDegrees, maximumDegrees);
        q.X = MathF.Tan(angle * (MathF.PI / 180f) / 2f);
        return q;
    }

    // ---- input (client) ----

    public static bool AnyKeyUp(IEnumerable<KeyCode> keys) => keys.Any(Input.GetKeyUp);
    public static bool AnyKeyDown(IEnumerable<KeyCode> keys) => keys.Any(Input.GetKeyDown);
    public static bool AnyKeyPressed(IEnumerable<KeyCode> keys) => keys.Any(Input.GetKey);

    public static bool IsPointInScreen(Vector2 point) => point.X >= 0 && point.X < Screen.Width && point.Y >= 0 && point.Y < Screen.Height;

    /// <summary>The mouse pointer or any current touch is over an interface element.</summary>
    public static bool IsCursorOverUserInterface()
    {
        if (Input.IsPointerOverUi(Input.MousePosition)) return true;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (Input.IsPointerOverUi(touch.Position, touch.FingerId)) return true;
        }
        return false;
    }

    /// <summary>-1, 0 or 1: the direction of the scroll wheel this frame.</summary>
    public static float GetAxisRawScrollUniversal() => MathF.Sign(Input.GetAxisRaw(InputState.ScrollWheelAxis));

    /// <summary>With exactly two touches, how much their distance grew since the last frame; otherwise 0.</summary>
    public static float GetPinch()
    {
        if (Input.TouchCount != 2) return 0;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        return Vector2.Distance(a.Position, b.Position) - before;
    }

    /// <summary>The zoom gesture: a pinch while two fingers are down, otherwise the scroll wheel.</summary>
    public static float GetZoomUniversal() => Input.TouchCount == 2 ? GetPinch() : GetAxisRawScrollUniversal();

    // ---- texts ----

    /// <summary>A duration as "1d 1h 1m 1s", with tenths of a second when there are milliseconds ("5.2s").</summary>
    public static string PrettySeconds(float seconds)
    {
        var total = TimeSpan.FromMilliseconds(System.Math.Round((double)seconds * 1000));
        var parts = new List<string>();
        if (total.Days > 0) parts.Add(total.Days + "d");
        if (total.Hours > 0) parts.Add(total.Hours + "h");
        if (total.Minutes > 0) parts.Add(total.Minutes + "m");
        if (total.Milliseconds > 0) parts.Add(total.Seconds + "." + total.Milliseconds / 100 + "s");
        else if (total.Seconds > 0) parts.Add(total.Seconds + "s");
        return parts.Count == 0 ? "0s" : string.Join(' ', parts);
    }

    /// <summary>The last capitalised word of a compound name ("LeftHandWeapon" gives "Weapon"), or the empty text.</summary>
    public static string ParseLastNoun(string text)
    {
        var matches = CapitalisedWord().Matches(text ?? "");
        return matches.Count > 0 ? matches[^1].Value : "";
    }

    // ---- security ----

    /// <summary>
    /// PBKDF2 with HMAC-SHA1 over the text's UTF-8 bytes with the salt's UTF-8 bytes, 10000
    /// iterations, 20 bytes, as 40 upper-case hexadecimal digits. The client sends it in place of
    /// the password.
    /// </summary>
    public static string PBKDF2Hash(string text, string salt)
    {
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(salt),
            PasswordHashIterations, HashAlgorithmName.SHA1, PasswordHashBytes);
        return Convert.ToHexString(bytes);
    }

    // ---- extension hooks ----

    /// <summary>The type's operations (public or not, instance or static) whose names begin with the prefix, in declaration order; collected once.</summary>
    public static MethodInfo[] GetMethodsByPrefix(Type type, string prefix)
    {
        lock (hooksByPrefix)
        {
            if (hooksByPrefix.TryGetValue((type, prefix), out var cached)) return cached;
            var found = type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(m => m.Name.StartsWith(prefix, StringComparison.Ordinal))
                .OrderBy(m => m.MetadataToken)
                .ToArray();
            hooksByPrefix[(type, prefix)] = found;
            return found;
        }
    }

    /// <summary>Calls every hook of the type with the prefix on the object, in declaration order.</summary>
    public static void InvokeMany(Type type, object? target, string prefix, params object?[] args)
    {
        foreach (var method in GetMethodsByPrefix(type, prefix))
            method.Invoke(method.IsStatic ? null : target, args);
    }
}
