using System.Numerics;

namespace Sappers.Engine;

/// <summary>An object's place in the scene graph: parent, ordered children and local placement.</summary>
public sealed class SceneNode
{
    readonly List<SceneNode> children;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    /// <summary>
    /// No rotation, unit scale and no negative zero in the position: placing a finite point then only adds the
    /// position, and taking one back only subtracts it, which give exactly what the whole transforms give (they
    /// multiply by one and add zeros) at a fraction of the cost. Most nodes a crowd's soldiers sit under are such; every write of the placement works it out again.
    /// </summary>
    bool onlyTranslates = true;

    internal SceneNode(SceneObject owner, int childCapacity)
    {
        SceneObject = owner;
        children = new List<SceneNode>(childCapacity);
    }

    public SceneObject SceneObject { get; }
    public SceneNode? Parent { get; private set; }
    public int ChildCount => children.Count;
    public SceneNode GetChild(int index) => children[index];
    public IReadOnlyList<SceneNode> Children => children;

    public Vector3 LocalPosition { get => localPosition; set => SetPlacement(value, localRotation, localScale); }
    public Quaternion LocalRotation { get => localRotation; set => SetPlacement(localPosition, value, localScale); }
    public Vector3 LocalScale { get => localScale; set => SetPlacement(localPosition, localRotation, value); }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    void SetPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        onlyTranslates = rotation.X == 0 && rotation.Y == 0 && rotation.Z == 0 && rotation.W == 1 && scale == Vector3.One
            && !IsNegativeZero(position.X) && !IsNegativeZero(position.Y) && !IsNegativeZero(position.Z);
    }

    static bool IsNegativeZero(float v) => BitConverter.SingleToInt32Bits(v) == int.MinValue;

    /// <summary>The node's +Z axis in world space; setting it turns the node with world up as reference.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    /// <summary>
    /// Turns the node as setting <see cref="Forward"/> to <c>Forward + share * (direction - Forward)</c> does, with the
    /// parent's rotation worked out once for reading and setting: a crowd eases every soldier's facing every frame.
    /// </summary>
    public void EaseForward(Vector3 direction, float share)
    {
        var parentRotation = Parent?.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, parentRotation is { } p ? p * localRotation : localRotation);
        var turned = LookRotation(f + share * (direction - f), Vector3.UnitY);
        LocalRotation = parentRotation is { } q ? Quaternion.Inverse(q) * turned : turned;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = onlyTranslates && float.IsFinite(local.X) && float.IsFinite(local.Y) && float.IsFinite(local.Z)
            ? local + localPosition
            : Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        // The way back from a node that only moves its children is a subtraction: for a finite difference the whole
        // inverse gives exactly that, with a zero of either sign made positive, as adding a positive zero does.
        var moved = p - localPosition;
        if (onlyTranslates && float.IsFinite(moved.X) && float.IsFinite(moved.Y) && float.IsFinite(moved.Z)) return moved + Vector3.Zero;
        p = Vector3.Transform(moved, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    /// <summary>Scale of the node in the world, ignoring rotation (what drawing and UI need).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>Moves this node under <paramref name="parent"/> (or to the root), keeping its world placement.</summary>
    public void SetParent(SceneNode? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.name}' cannot become a child of its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Detach();
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else SceneObject.Scene?.AddRoot(SceneObject);
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    void Detach()
    {
        if (Parent != null) Parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = null;
    }

    internal void DetachForDestruction()
    {
        if (Parent != null) Parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = null;
    }

    internal void AddChildUnchecked(SceneNode child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void CopyPlacementFrom(SceneNode source)
    {
        SetPlacement(source.localPosition, source.localRotation, source.localScale);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.UnitX : Vector3.UnitZ;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
