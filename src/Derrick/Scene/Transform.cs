/*
 * Stores a local pose and builds the world matrix and rotation from it on demand. Setters write
 * local values, converting world input through the parent, and call Invalidate, which marks this
 * transform and its descendants dirty; world getters call EnsureWorld, which brings the ancestors
 * up to date first. The parent field and the parent's child list mirror each other and are changed
 * together in SetParent, which also guards against cycles.
 */
using System.Numerics;

namespace Derrick;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose derived
/// lazily and cached until something up the chain changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// Invariant: when this is true, it is true for every descendant as well. Invalidate relies on
    /// it to stop early.
    /// </summary>
    private bool worldDirty = true;
    /// <summary>
    /// Kept apart from worldDirty so that the matrix is inverted only when WorldToLocal is asked
    /// for.
    /// </summary>
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var current = this;
            while (current.parent != null)
            {
                current = current.parent;
            }
            return current;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Searches the parent's list on each call, so the cost grows with the number of siblings.
    /// </summary>
    public int SiblingIndex => parent == null ? SceneObject.RootIndex : parent.children.IndexOf(this);

    /// <summary>Bumped on every change of this transform's world pose; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized so that rounding errors from repeated products do not build up in the
            // stored rotation.
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(localRotation);
        set => LocalRotation = Rotation.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        // The stored value is always relative to the parent: under an unrotated, unscaled parent
        // at (10, 0, 0), setting (12, 0, 0) stores (2, 0, 0).
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        // Solves world = parent * local for local, the reverse of the product in EnsureWorld.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.WorldRotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated parents with uneven scale introduce.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the test, because rebuilding the world matrix sets inverseDirty.
            EnsureWorld();
            if (inverseDirty)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    /// <summary>
    /// Both setters convert through the parent only, so setting the position does not disturb the
    /// rotation just set.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        WorldRotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a local direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, WorldRotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(WorldRotation));

    /// <summary>Rotates and scales a local vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    /// <summary>
    /// A local offset is turned but not scaled, so (0, 0, 1) moves one world unit along Forward
    /// whatever the object's scale.
    /// </summary>
    public void Translate(Vector3 offset, bool inWorldSpace = false) =>
        Position += inWorldSpace ? offset : TransformDirection(offset);

    /// <summary>Applies Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = Rotation.FromEuler(eulerDegrees);
        if (inWorldSpace)
        {
            // The order of the factors picks the axes: delta on the left turns about the world
            // axes, delta on the right, as below, about the object's own.
            WorldRotation = delta * WorldRotation;
        }
        else
        {
            LocalRotation = localRotation * delta;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // The axis is normalized because CreateFromAxisAngle expects unit length. Turning (2, 0,
        // 0) by 90 degrees about Y around the origin gives (0, 0, -2), and the object's own
        // rotation turns by the same delta.
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotation.DegToRad);
        Position = point + Vector3.Transform(Position - point, delta);
        WorldRotation = delta * WorldRotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        // Compares the squared length, so a target closer than about 1e-6 units gives no usable
        // direction and the rotation stays as it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            WorldRotation = Rotation.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null = scene root). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world; without it the local
    /// values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
        {
            return;
        }
        // Starts at newParent itself, so parenting an object to itself throws too. A cycle would
        // keep Root and EnsureWorld from ever finishing. This check and the next come before any
        // change, so a throw leaves the hierarchy as it was.
        for (var ancestor = newParent; ancestor != null; ancestor = ancestor.parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{newParent!.SceneObject.Name}'.");
            }
        }
        if (newParent != null && newParent.SceneObject.IsTemplate != SceneObject.IsTemplate)
        {
            throw new InvalidOperationException(
                $"Cannot parent '{SceneObject.Name}' under '{newParent.SceneObject.Name}': object templates and scene objects do not mix.");
        }

        // The world pose has to be read before relinking, while the old parent still defines it.
        var worldPosition = Position;
        var rotation = WorldRotation;
        var scale = LossyScale;

        parent?.children.Remove(this);
        var oldParent = parent;
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorldPose)
        {
            // Writes the fields directly instead of the properties, so the single Invalidate below
            // covers all three.
            localPosition = newParent == null ? worldPosition : newParent.InverseTransformPoint(worldPosition);
            localRotation = newParent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.WorldRotation) * rotation);
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // Per axis, world scale 2 under a parent of scale 4 becomes local scale 0.5.
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        Invalidate();
        // Called last, when links and dirty flags are settled, so a pose read from here on
        // reflects the new parent. The old parent is null if this was a root.
        SceneObject.OnParentChanged(oldParent);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }
        parent.children.Remove(this);
        // The index applies to the list without this child. Moving A to 2 in A, B, C inserts at
        // the end of B, C; 9 is clamped to the same place and -1 to the front. Order does not
        // affect the pose, so nothing is invalidated.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == childName)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>
    /// Starts at this transform, so it also returns true for the transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var current = this; current != null; current = current.parent)
        {
            if (current == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Unlinks the child's entry only; ClearParentForDestroy drops the other side of the link.
    /// Neither one invalidates poses or calls OnParentChanged.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy() => parent = null;

    /// <summary>
    /// With a divisor at or near zero the value comes back unchanged, so 3 over 0 gives 3 and not
    /// infinity.
    /// </summary>
    private static float SafeDivide(float value, float divisor) => MathF.Abs(divisor) < 1e-12f ? value : value / divisor;

    private void Invalidate()
    {
        // Rises even when already dirty, but descendants are reached only when a clean transform
        // turns dirty. Moving a clean parent twice with no read in between raises its Version by 2
        // and that of a clean child by 1.
        Version++;
        if (worldDirty)
        {
            // A dirty transform's descendants are dirty already (new children start dirty).
            return;
        }
        worldDirty = true;
        inverseDirty = true;
        foreach (var child in children)
        {
            child.Invalidate();
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
        {
            return;
        }
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotate, then translate.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix makes it update itself first, up to the root, so a
            // transform is never clean under a dirty parent.
            localToWorld = local * parent.LocalToWorld;
            // Quaternions compose the other way round, with the parent on the left. The rotation
            // is tracked separately because the matrix also contains scale.
            worldRotation = Quaternion.Normalize(parent.WorldRotation * localRotation);
        }
        worldDirty = false;
        inverseDirty = true;
    }
}
