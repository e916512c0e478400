namespace Derrick.Backend;

/// <summary>
/// The live canvases, kept up to date as they are enabled and disabled. <see cref="Update"/> sorts them and
/// walks each one's hierarchy into its draw list (graphics in draw order with screen rectangles, colours and
/// clips), so drawing and pointer hits read the same picture without searching the scenes or allocating.
/// </summary>
public static class CanvasRegistry
{
    private static readonly List<Canvas> Live = new();
    private static Canvas[] sorted = new Canvas[8];
    private static int sortedCount;

    /// <summary>The canvases in drawing order as of the last <see cref="Update"/>: by sort order, then by when they were enabled.</summary>
    public static ReadOnlySpan<Canvas> Canvases => new(sorted, 0, sortedCount);

    /// <summary>
    /// Follows screen size changes, sorts the canvases and rebuilds their draw lists. The pointer dispatcher
    /// calls it before hit testing; the backend calls it before drawing.
    /// </summary>
    public static void Update()
    {
        if (sorted.Length < Live.Count)
        {
            Array.Resize(ref sorted, Math.Max(Live.Count, sorted.Length * 2));
        }
        Array.Clear(sorted, Live.Count, sortedCount > Live.Count ? sortedCount - Live.Count : 0);
        sortedCount = Live.Count;
        for (int i = 0; i < sortedCount; i++)
        {
            // Insertion sort: stable (ties keep enabling order) and quick on the nearly sorted list of every frame.
            var canvas = Live[i];
            int j = i;
            while (j > 0 && sorted[j - 1].SortOrder > canvas.SortOrder)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = canvas;
        }
        for (int i = 0; i < sortedCount; i++)
        {
            sorted[i].RefreshScreenLayout();
        }
        for (int i = 0; i < sortedCount; i++)
        {
            Rebuild(sorted[i]);
        }
    }

    internal static void Add(Canvas canvas)
    {
        if (!Live.Contains(canvas))
        {
            Live.Add(canvas);
        }
    }

    internal static void Remove(Canvas canvas) => Live.Remove(canvas);

    internal static void Reset()
    {
        Live.Clear();
        Array.Clear(sorted);
        sortedCount = 0;
    }

    private static void Rebuild(Canvas canvas)
    {
        canvas.ClearDrawItems();
        Walk(canvas, canvas.Transform, InheritedState(canvas.Transform.Parent));
    }

    // A nested canvas starts from what the groups and clips above it say, applied from the top down.
    private static WalkState InheritedState(Transform? transform) =>
        transform == null ? WalkState.Unbounded : InheritedState(transform.Parent).Under(transform.SceneObject);

    private static void Walk(Canvas canvas, Transform node, WalkState state)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }
        var components = sceneObject.Components;
        ContentClip? clip = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas other when other != canvas && other.IsActiveAndEnabled:
                    return;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    state = state.With(group);
                    break;
                case ContentClip c when c.IsActiveAndEnabled:
                    clip = c;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                canvas.AddDrawItem(new GraphicDrawItem(
                    graphic,
                    graphic.RectangleTransform.GetScreenRect(),
                    graphic.DrawnColor(state.Alpha),
                    state.Clip,
                    state.IsClipped,
                    graphic.AcceptsPointer && state.BlocksPointer));
            }
        }
        if (clip != null)
        {
            state = state.ClippedTo(Graphic.RequireRectangle(sceneObject).GetScreenRect());
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(canvas, children[i], state);
        }
    }

    /// <summary>What the groups and clips above a node say about it, carried down the walk.</summary>
    private readonly record struct WalkState(float Alpha, bool BlocksPointer, AlignedRect Clip, bool IsClipped)
    {
        public static WalkState Unbounded => new(1f, true, default, false);

        public WalkState With(CanvasGroup group) => group.IgnoreParentGroups
            ? this with { Alpha = group.Alpha, BlocksPointer = group.BlocksPointer }
            : this with { Alpha = Alpha * group.Alpha, BlocksPointer = BlocksPointer && group.BlocksPointer };

        public WalkState ClippedTo(AlignedRect rect) =>
            this with { Clip = IsClipped ? Clip.Intersect(rect) : rect, IsClipped = true };

        /// <summary>Applies what one ancestor of a nested canvas contributes.</summary>
        public WalkState Under(SceneObject ancestor)
        {
            var group = ancestor.GetComponent<CanvasGroup>();
            var state = group != null && group.IsActiveAndEnabled ? With(group) : this;
            var clip = ancestor.GetComponent<ContentClip>();
            return clip != null && clip.IsActiveAndEnabled ? state.ClippedTo(Graphic.RequireRectangle(ancestor).GetScreenRect()) : state;
        }
    }
}
