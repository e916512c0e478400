using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Lays objects out in a block of slots, <see cref="limits"/> wide, high and deep, each row filled from the
/// centre outwards. Objects are added one by one; the stack knows the slot the next one takes.
/// </summary>
public sealed class Stack : Component
{
    public enum FillDirection
    {
        /// <summary>Along X, then Z, then up in layers without limit.</summary>
        XZY = 0,

        /// <summary>Along X, then Y, then deeper without limit.</summary>
        XYZ = 1,

        /// <summary><see cref="XYZ"/> while the block is not full, <see cref="XZY"/> from then on.</summary>
        XYZ_XZY = 2,
    }

    /// <summary>Where objects are placed; the stack's own transform when empty or destroyed.</summary>
    public Transform? root;

    /// <summary>When true, <see cref="Organize()"/> spaces each object by its own rendered size.</summary>
    public bool useObjectsBounds;
    public Vector3 objDistance;
    public IntVector3 limits = new(1, 1, 1);
    public FillDirection fillDirection = FillDirection.XZY;

    private readonly List<Transform> objs = new();
    private Vector3 nextPosition;

    public IReadOnlyList<Transform> Objs => objs;

    public int Count => objs.Count;

    public IntVector3 Limits => limits;

    public Vector3 ObjDistance => objDistance;

    public Transform RootObj => SceneChecks.Exists(root) ? root! : Transform;

    public Vector3 NextLocalPosition => nextPosition;

    /// <summary>The root's world position plus the next slot, without the root's rotation or scale.</summary>
    public Vector3 NextPosition => RootObj.Position + nextPosition;

    public Transform HighestStackTransform => Transform.ChildCount == 0 ? Transform : Transform.GetChild(Transform.ChildCount - 1);

    public Vector3 GetPositionByIndex(int numberOfObjs) => GetPositionByIndex(numberOfObjs, objDistance);

    /// <summary>The local position of slot <paramref name="numberOfObjs"/> with <paramref name="objectDistance"/> between neighbours.</summary>
    public Vector3 GetPositionByIndex(int numberOfObjs, Vector3 objectDistance)
    {
        // Limits below 1 would divide by zero; such a stack is one slot wide on that axis.
        int lx = Math.Max(limits.X, 1);
        int ly = Math.Max(limits.Y, 1);
        int lz = Math.Max(limits.Z, 1);
        // Chosen by how full the stack is now, not by the slot, so every slot switches at once.
        var mode = fillDirection == FillDirection.XYZ_XZY
            ? (Count < lx * ly * lz ? FillDirection.XYZ : FillDirection.XZY)
            : fillDirection;

        int column = numberOfObjs % lx;
        bool oddRow = lx % 2 == 1;
        float side = column == 0 && oddRow ? 0f : column % 2 == 1 ? 1f : -1f;
        float fromCentre = oddRow ? MathF.Ceiling(column * 0.5f) : MathF.Floor(column * 0.5f) + 0.5f;
        float x = objectDistance.X * side * fromCentre;

        float n = numberOfObjs;
        if (mode == FillDirection.XYZ)
        {
            float layer = lx * ly;
            return new Vector3(x, objectDistance.Y * MathF.Floor(n % layer / lx), objectDistance.Z * MathF.Floor(n / layer));
        }
        float floor = lx * lz;
        return new Vector3(x, objectDistance.Y * MathF.Floor(n / floor), objectDistance.Z * MathF.Floor(n % floor / lx));
    }

    public void Add(Transform newObj, bool snapToPosition)
    {
        objs.Add(newObj);
        var parent = RootObj;
        newObj.SetParent(parent, keepWorldPose: true);
        newObj.WorldRotation = parent.WorldRotation;
        if (snapToPosition)
        {
            newObj.LocalPosition = nextPosition;
        }
        nextPosition = GetPositionByIndex(Count, objDistance);
    }

    public Transform Get(int index) => objs[index];

    public Transform? Get(string name) => objs.Find(o => o.SceneObject.Name == name);

    public Transform? RemoveAt(int index, bool organize) => RemoveAt(index, organize, findNextPosition: true, destroy: false);

    /// <summary>
    /// Takes an object out: detached (keeping its world pose) and returned, or destroyed. An entry whose object
    /// was destroyed elsewhere stays and gives null.
    /// </summary>
    public Transform? RemoveAt(int index, bool organize, bool findNextPosition, bool destroy)
    {
        var obj = objs[index];
        if (!SceneChecks.Exists(obj))
        {
            return null;
        }
        objs.RemoveAt(index);
        if (organize)
        {
            Organize();
        }
        if (findNextPosition)
        {
            nextPosition = GetPositionByIndex(Count, objDistance);
        }
        if (destroy)
        {
            SceneObject.Destroy(obj.SceneObject);
            return null;
        }
        obj.SetParent(null, keepWorldPose: true);
        return obj;
    }

    public Transform? Remove(string name, bool organize)
    {
        var found = Get(name);
        return found == null ? null : RemoveAt(objs.IndexOf(found), organize, findNextPosition: true, destroy: false);
    }

    /// <summary>Detaches every object; entries of objects destroyed elsewhere are dropped too, so the stack ends empty.</summary>
    public void Clear(bool organize)
    {
        RemoveAll(destroy: false);
        if (organize)
        {
            Organize();
        }
        nextPosition = GetPositionByIndex(0, objDistance);
    }

    /// <summary>Destroys every object; the stack does so itself when it is destroyed.</summary>
    public void ClearAndDestroy() => RemoveAll(destroy: true);

    /// <summary>Puts every object on its slot, spaced by <see cref="objDistance"/> or, with <see cref="useObjectsBounds"/>, by its own size.</summary>
    public void Organize()
    {
        for (int n = 0; n < objs.Count; n++)
        {
            var spacing = useObjectsBounds ? RenderedSize(objs[n]) : objDistance;
            objs[n].LocalPosition = GetPositionByIndex(n, spacing);
        }
    }

    public void Organize(Vector3 objectDistance)
    {
        for (int n = 0; n < objs.Count; n++)
        {
            objs[n].LocalPosition = GetPositionByIndex(n, objectDistance);
        }
    }

    public void ToggleStackObjects(bool setActive)
    {
        foreach (var obj in objs)
        {
            obj.SceneObject.SetActive(setActive);
        }
    }

    public Transform GetChild(int childIndex) => Transform.GetChild(childIndex);

    protected override void OnCreated() => nextPosition = GetPositionByIndex(Count, objDistance);

    protected override void OnDestroyed() => ClearAndDestroy();

    private void RemoveAll(bool destroy)
    {
        for (int i = objs.Count - 1; i >= 0; i--)
        {
            if (SceneChecks.Exists(objs[i]))
            {
                RemoveAt(i, organize: false, findNextPosition: false, destroy);
            }
            else
            {
                objs.RemoveAt(i);
            }
        }
    }

    private static Vector3 RenderedSize(Transform obj) =>
        WorldBounds.TryEnclosingRenderers(obj.SceneObject, out var bounds) ? bounds.Size : Vector3.Zero;
}
