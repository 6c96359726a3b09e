using System.Numerics;

namespace Zav.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy. Yaw 0 looks along +z,
/// yaw 90 along +x; forward is +z, right is +x, up is +y.
/// </summary>
public class Transform : Component
{
    readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    // The world pose, kept until this transform or one above it changes. The matrix and the
    // rotation are taken apart, as a shape reads only the matrix. For each, a dirty transform's
    // descendants are all dirty too, so marking stops at the first one with both already marked.
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;
    bool worldDirty = true;
    bool rotationDirty = true;
    // The local rotation times the scale, kept while neither changes: a ship that only moves
    // takes its new matrix from it and its position.
    Matrix4x4 localLinear;
    bool linearDirty = true;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    internal Transform[] ChildrenSnapshot() => children.ToArray();

    /// <summary>Raised after the local or world pose changed (position, rotation, scale or parent).</summary>
    public event Action<Transform>? Changed;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; PoseChanged(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); linearDirty = true; PoseChanged(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; linearDirty = true; PoseChanged(); } }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = LocalPositionOf(value);
    }

    // The local figures that give a world position and rotation under the current parent.
    Vector3 LocalPositionOf(Vector3 world)
    {
        if (parent == null) return world;
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    Quaternion LocalRotationOf(Quaternion world) => parent == null ? world : Quaternion.Inverse(parent.Rotation) * world;

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if (rotationDirty) RefreshRotation();
            return worldRotation;
        }
        set => LocalRotation = LocalRotationOf(value);
    }

    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>Yaw of the world rotation in degrees, in [0, 360).</summary>
    public float Yaw
    {
        get => Mathematics.MathUtil.Yaw(Rotation);
        set => Rotation = Mathematics.MathUtil.YawRotation(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same figures as the product of the
    /// three matrices (the zeros it adds only turn a negative zero positive), without its two
    /// full multiplications.
    /// </summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (linearDirty) RefreshLinear();
            var m = localLinear;
            m.M41 = localPosition.X + 0f; m.M42 = localPosition.Y + 0f; m.M43 = localPosition.Z + 0f;
            return m;
        }
    }

    void RefreshLinear()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        var (x, y, z) = (localScale.X, localScale.Y, localScale.Z);
        m.M11 = m.M11 * x + 0f; m.M12 = m.M12 * x + 0f; m.M13 = m.M13 * x + 0f;
        m.M21 = m.M21 * y + 0f; m.M22 = m.M22 * y + 0f; m.M23 = m.M23 * y + 0f;
        m.M31 = m.M31 * z + 0f; m.M32 = m.M32 * z + 0f; m.M33 = m.M33 * z + 0f;
        localLinear = m;
        linearDirty = false;
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty) RefreshWorld();
            return worldMatrix;
        }
    }

    /// <summary>
    /// Reads one figure of the local pose and one of the kept matrix, which taking a shape reads,
    /// so that a pass over many transforms far apart in memory asks for them all before they are
    /// used. The figure itself means nothing.
    /// </summary>
    internal float ReadPoseAhead() => localPosition.X + worldMatrix.M44;

    void RefreshWorld()
    {
        if (parent == null) worldMatrix = LocalMatrix;
        // A child at its parent's pose (an aggro ball on its ship) has the parent's matrix: the
        // product with the identity gives the same figures.
        else if (HasIdentityLocalPose) worldMatrix = parent.LocalToWorldMatrix;
        else worldMatrix = LocalMatrix * parent.LocalToWorldMatrix;
        worldDirty = false;
    }

    void RefreshRotation()
    {
        worldRotation = parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        rotationDirty = false;
    }

    bool HasIdentityLocalPose => localPosition == Vector3.Zero && localRotation == Quaternion.Identity && localScale == Vector3.One;

    void MarkWorldDirty()
    {
        if (worldDirty && rotationDirty) return;
        worldDirty = true;
        rotationDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Both at once: the pose's listeners (every collider below) hear one change, not two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = LocalPositionOf(position);
        localRotation = Quaternion.Normalize(LocalRotationOf(rotation));
        linearDirty = true;
        PoseChanged();
    }

    /// <summary>Turns the object so its forward axis points at the point (up stays +y).</summary>
    public void LookAt(Vector3 point)
    {
        var direction = point - Position;
        if (direction.LengthSquared() > 1e-12f) Rotation = Mathematics.MathUtil.LookRotation(direction);
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under a new parent (null for the scene root), keeping its world pose by default.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("[Transform] an object cannot be its own ancestor");
        if (newParent != null && newParent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("[Transform] parent belongs to another world");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = parent;

        if (parent != null) parent.children.Remove(this);
        else SceneObject.World?.Scene.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else SceneObject.World?.Scene.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            linearDirty = true;
            if (parent == null) { localPosition = worldPos; localRotation = worldRot; localScale = worldScale; }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inverse);
                localPosition = Vector3.Transform(worldPos, inverse);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Callbacks of the new parent's activation below may read the world pose already.
        MarkWorldDirty();
        OnParentChanged();
        var parentActive = parent == null ? SceneObject.World != null : parent.SceneObject.ActiveInHierarchy;
        SceneObject.UpdateActiveInHierarchy(parentActive);
        PoseChanged();
        oldParent?.SceneObject.MarkHierarchyChanged();
        SceneObject.MarkHierarchyChanged();
        NotifyHierarchyChanged(oldParent);
    }

    void NotifyHierarchyChanged(Transform? oldParent)
    {
        if (SceneObject.World == null) return;
        if (oldParent != null) Behaviour.Notify(oldParent.SceneObject, static b => b.OnTransformChildrenChanged(), "OnTransformChildrenChanged");
        if (parent != null) Behaviour.Notify(parent.SceneObject, static b => b.OnTransformChildrenChanged(), "OnTransformChildrenChanged");
        NotifyParentChanged(this);
    }

    static void NotifyParentChanged(Transform moved)
    {
        Behaviour.Notify(moved.SceneObject, static b => b.OnTransformParentChanged(), "OnTransformParentChanged");
        foreach (var child in moved.ChildrenSnapshot()) NotifyParentChanged(child);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Called after the parent changed; rect nodes use it to mark their layout dirty.</summary>
    protected virtual void OnParentChanged() { }

    void PoseChanged()
    {
        MarkWorldDirty();
        OnPoseChanged();
    }

    protected virtual void OnPoseChanged() => Changed?.Invoke(this);

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return SceneObject.World?.Scene.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { SceneObject.World?.Scene.SetRootIndex(SceneObject, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(System.Math.Clamp(index, 0, parent.children.Count), this);
        parent.SceneObject.MarkHierarchyChanged();
        OnParentChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name path ("A/B/C"), inactive objects included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Walked in place: components look their parts up by name every frame until they appear.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.Length > 0)
            {
                Transform? next = null;
                foreach (var c in t.children) if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
                if (next == null) return null;
                t = next;
            }
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant at any depth with the name, depth first, inactive objects included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Links two template objects (no world, no callbacks).</summary>
    internal void AttachDetachedChild(Transform newParent)
    {
        if (SceneObject.World != null || newParent.SceneObject.World != null)
            throw new InvalidOperationException("[Transform] only template objects are linked this way");
        parent = newParent;
        newParent.children.Add(this);
        newParent.SceneObject.MarkHierarchyChanged();
        MarkWorldDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.SceneObject.MarkHierarchyChanged();
        if (parent != null) parent.children.Remove(this);
        parent = null;
        MarkWorldDirty();
    }

    internal void CopyPoseFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        linearDirty = true;
        MarkWorldDirty();
    }
}
