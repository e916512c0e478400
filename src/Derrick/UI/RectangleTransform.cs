using System.Numerics;

namespace Derrick;

/// <summary>
/// Places a UI element inside its parent's rectangle by anchors (fractions of the parent's size), a pivot
/// (fraction of its own size), an anchored position (pivot offset from the anchor point) and a size delta
/// (size beyond what the anchors span). It keeps the scene object's <see cref="Derrick.Transform"/> in step,
/// so positions and scales read there mean the same as for any other object; on an overlay canvas a world
/// unit is a screen pixel. Layout is recomputed only when something it depends on changes.
/// </summary>
public sealed class RectangleTransform : Component
{
    [Authored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 anchoredPosition;
    [Authored] private Vector2 sizeDelta = new(100f, 100f);

    // Set by a canvas on the same object; a root canvas lays this rectangle over the whole screen.
    internal Canvas? canvas;

    private Vector2 size;
    private Vector2 laidOutPivot;
    internal bool dirty = true;
    private int shapeVersion;
    private Transform? seenParentTransform;
    private RectangleTransform? parentRect;
    private RectangleTransform? laidOutParent;
    private int laidOutParentVersion = -1;
    private Vector3 writtenLocalPosition;
    private bool hasWritten;

    /// <summary>Lower-left anchor, as fractions of the parent rectangle (0, 0 is its bottom-left corner).</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, Finite(value, nameof(AnchorMin)));
    }

    /// <summary>Upper-right anchor; apart from <see cref="AnchorMin"/> the element stretches with its parent.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, Finite(value, nameof(AnchorMax)));
    }

    /// <summary>The point the element is placed and scaled by, as fractions of its own size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, Finite(value, nameof(Pivot)));
    }

    /// <summary>Where the pivot sits relative to the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return anchoredPosition;
        }
        set => Change(ref anchoredPosition, Finite(value, nameof(AnchoredPosition)));
    }

    /// <summary>The size beyond what the anchors span; with anchors together it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, Finite(value, nameof(SizeDelta)));
    }

    /// <summary>The rectangle in the element's own space: its origin is the pivot.</summary>
    public AlignedRect Rect
    {
        get
        {
            EnsureLayout();
            return new AlignedRect(-laidOutPivot * size, size);
        }
    }

    /// <summary>Sets the size delta so the element gets <paramref name="newSize"/>, whatever its anchors span.</summary>
    public void SetSize(Vector2 newSize)
    {
        EnsureLayout();
        SizeDelta = sizeDelta + Finite(newSize, nameof(newSize)) - size;
    }

    /// <summary>
    /// The four corners in world space, in the order bottom-left, top-left, top-right, bottom-right, written
    /// into <paramref name="corners"/> (at least four long).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }
        var rect = Rect;
        var toWorld = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.MaxY, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(rect.MaxX, rect.MaxY, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(rect.MaxX, rect.Y, 0f), toWorld);
    }

    /// <summary>
    /// The screen area the element covers, in pixels: on an overlay canvas (no camera) world X and Y are
    /// pixels; with a camera the corners are projected through it. Rotated elements give their bounding box.
    /// </summary>
    public AlignedRect GetScreenRect(Camera? camera = null)
    {
        if (camera == null)
        {
            var rect = Rect;
            var toWorld = Transform.LocalToWorld;
            if (toWorld.M12 == 0f && toWorld.M21 == 0f)
            {
                // Unrotated on the screen, as most UI is: two opposite corners bound it.
                var a = Vector2.Transform(rect.Min, toWorld);
                var b = Vector2.Transform(rect.Max, toWorld);
                return AlignedRect.FromCorners(a, b);
            }
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = camera == null ? corners[i] : camera.WorldToScreenPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new AlignedRect(min, max - min);
    }

    /// <summary>
    /// Finds where a screen point lands on the element's plane, in its own space (pivot at the origin).
    /// With no camera (overlay canvases) the screen point is taken as world X and Y; with a camera the
    /// ray through the point is met with the plane. False when the plane is edge-on or behind the camera.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        EnsureLayout();
        Vector3 origin;
        Vector3 direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint, 0f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
        }
        var normal = Transform.Forward;
        float facing = Vector3.Dot(direction, normal);
        float distance = MathF.Abs(facing) < 1e-6f ? float.NaN : Vector3.Dot(Transform.Position - origin, normal) / facing;
        if (float.IsNaN(distance) || (camera != null && distance < 0f))
        {
            localPoint = default;
            return false;
        }
        var local = Transform.InverseTransformPoint(origin + direction * distance);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the element's rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPoint(screenPoint, camera, out var local) && Rect.Contains(local);

    /// <summary>
    /// Brings the layout up to date: follows a root canvas's screen, a parent whose shape changed, and a
    /// transform moved by other code (whose move becomes part of the anchored position).
    /// </summary>
    internal void EnsureLayout()
    {
        var ownCanvas = canvas;
        if (ownCanvas != null && ownCanvas.IsRootCanvas)
        {
            ownCanvas.RefreshScreenLayout();
            return;
        }
        var parent = FindParentRect();
        parent?.EnsureLayout();
        AdoptOutsideMove(parent);
        if (!dirty && parent == laidOutParent && (parent == null || parent.shapeVersion == laidOutParentVersion))
        {
            return;
        }
        LayOut(parent);
    }

    /// <summary>A root canvas's rectangle: the whole screen in canvas units, centred by the pivot.</summary>
    internal void LayOutOverScreen(Vector2 screenSize, float scaleFactor)
    {
        var newSize = screenSize / scaleFactor;
        Transform.WorldRotation = Quaternion.Identity;
        Transform.Position = new Vector3(pivot * screenSize, 0f);
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(scaleFactor / parentScale.X, scaleFactor / parentScale.Y, scaleFactor / parentScale.Z);
        Reshape(newSize);
        hasWritten = false;
        dirty = false;
    }

    private void LayOut(RectangleTransform? parent)
    {
        var span = anchorMax - anchorMin;
        var local = AnchorPoint(parent) + anchoredPosition;
        var position = new Vector3(local, Transform.LocalPosition.Z);
        if (position != Transform.LocalPosition)
        {
            Transform.LocalPosition = position;
        }
        writtenLocalPosition = position;
        hasWritten = true;
        dirty = false;
        laidOutParent = parent;
        laidOutParentVersion = parent?.shapeVersion ?? -1;
        Reshape((parent?.size ?? Vector2.Zero) * span + sizeDelta);
    }

    // Where in the parent's space an anchored position of zero puts the pivot.
    private Vector2 AnchorPoint(RectangleTransform? parent)
    {
        if (parent == null)
        {
            return Vector2.Zero;
        }
        var parentMin = -parent.laidOutPivot * parent.size;
        return parentMin + parent.size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    private void Reshape(Vector2 newSize)
    {
        if (newSize == size && pivot == laidOutPivot)
        {
            return;
        }
        size = newSize;
        laidOutPivot = pivot;
        shapeVersion++;
        // Children's positions hang on this shape; bring them along now so their transforms stay true.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponent<RectangleTransform>()?.EnsureLayout();
        }
    }

    // Other code moved the transform, or it was reparented keeping its place: the anchored position takes
    // over where it now is in its parent.
    private void AdoptOutsideMove(RectangleTransform? parent)
    {
        if (!hasWritten)
        {
            return;
        }
        var current = Transform.LocalPosition;
        if (current.X != writtenLocalPosition.X || current.Y != writtenLocalPosition.Y)
        {
            anchoredPosition = new Vector2(current.X, current.Y) - AnchorPoint(parent);
            dirty = true;
        }
        writtenLocalPosition = current;
    }

    private RectangleTransform? FindParentRect()
    {
        var parentTransform = Transform.Parent;
        if (parentTransform != seenParentTransform || parentRect == null || parentRect.IsDestroyed)
        {
            seenParentTransform = parentTransform;
            parentRect = parentTransform?.SceneObject.GetComponent<RectangleTransform>();
        }
        return parentRect;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        // Pick up an outside move first, so it is not lost under the new value.
        var parent = FindParentRect();
        parent?.EnsureLayout();
        AdoptOutsideMove(parent);
        field = value;
        dirty = true;
        EnsureLayout();
    }

    private static Vector2 Finite(Vector2 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} needs finite coordinates.");
}
