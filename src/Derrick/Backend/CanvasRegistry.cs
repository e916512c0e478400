namespace Derrick.Backend;

/// <summary>
/// The live canvases, kept up to date as they are enabled and disabled. <see cref="Update"/> sorts them and
/// walks each one's hierarchy into its draw list (graphics in draw order with screen rectangles, colours and
/// clips), so drawing and pointer hits read the same picture without searching the scenes or allocating.
/// </summary>
public static class CanvasRegistry
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>The canvases in drawing order as of the last <see cref="Update"/>: by sort order, then by when they were enabled.</summary>
    public static ReadOnlySpan<Canvas> Canvases => new(S.sorted, 0, S.sortedCount);

    /// <summary>
    /// Follows screen size changes, sorts the canvases and rebuilds their draw lists. The pointer dispatcher
    /// calls it before hit testing; the backend calls it before drawing.
    /// </summary>
    public static void Update()
    {
        var s = S;
        if (s.sorted.Length < s.Live.Count)
        {
            Array.Resize(ref s.sorted, Math.Max(s.Live.Count, s.sorted.Length * 2));
        }
        Array.Clear(s.sorted, s.Live.Count, s.sortedCount > s.Live.Count ? s.sortedCount - s.Live.Count : 0);
        s.sortedCount = s.Live.Count;
        for (int i = 0; i < s.sortedCount; i++)
        {
            // Insertion sort: stable (ties keep enabling order) and quick on the nearly sorted list of every frame.
            var canvas = s.Live[i];
            int j = i;
            while (j > 0 && s.sorted[j - 1].SortOrder > canvas.SortOrder)
            {
                s.sorted[j] = s.sorted[j - 1];
                j--;
            }
            s.sorted[j] = canvas;
        }
        for (int i = 0; i < s.sortedCount; i++)
        {
            s.sorted[i].RefreshScreenLayout();
        }
        for (int i = 0; i < s.sortedCount; i++)
        {
            Rebuild(s.sorted[i]);
        }
    }

    internal static void Add(Canvas canvas)
    {
        var s = S;
        if (!s.Live.Contains(canvas))
        {
            s.Live.Add(canvas);
        }
    }

    internal static void Remove(Canvas canvas) => S.Live.Remove(canvas);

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

    private sealed class State
    {
        public readonly List<Canvas> Live = new();
        public Canvas[] sorted = new Canvas[8];
        public int sortedCount;
    }
}
