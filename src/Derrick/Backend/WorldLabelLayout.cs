using System.Numerics;

namespace Derrick.Backend;

/// <summary>
/// Lays the world labels out on the screen for one frame, so that none is drawn over another or over the
/// interface. Labels are placed in order of <see cref="WorldLabel.Priority"/>; among equals those shown last frame
/// in their own place come first, then the others shown (so equals do not take turns), then the nearer. Each takes
/// its own place when that is free, else the nearest free place just above, below or beside what covers it, within
/// a few of its own lines, keeping to the side it took last frame; one that <see cref="WorldLabel.StaysInPlace"/>, or finds no free place, is hidden for the frame.
/// Labels lying on a surface cannot move, so the others keep off them where they can. A label that appears, or
/// jumps to a new place, fades in there. Every label is drawn at least at its minimum size on the screen, and
/// its rectangle holds its outline. Allocates nothing once its buffers have grown to the scene's label count.
/// </summary>
public sealed class WorldLabelLayout
{
    /// <summary>No line is drawn shorter than this many pixels, whatever share of the screen its label asks for.</summary>
    public const float SmallestLinePixels = 12f;

    // The outline's width, and the gap kept between labels, as shares of a line's height on the screen.
    private const float OutlineShare = 0.09f;
    private const float GapShare = 0.12f;

    // How far a label may move from its own place: lines of its own up or down, its own widths sideways.
    private const float ReachInLines = 3f;
    private const float ReachInWidths = 0.6f;

    // A place costs its distance from the label's own place, and this much per pixel away from last frame's, so
    // a label goes home once it can but keeps to the side it took while it must stand aside.
    private const float DistanceFromLastCost = 0.5f;

    // A move of more than this share of its size from last frame's place is a jump, after which it fades in.
    private const float JumpShare = 0.5f;

    private const float FadeInSeconds = 0.2f;

    // A surface label grows at most this many times its own size to reach its minimum size.
    private const float MostSurfaceGrowth = 2.5f;

    // Interface graphics fainter than this leave the labels under them alone.
    private const float FaintestObstacle = 0.1f;

    private Entry[] entries = new Entry[64];
    private PlacedLabel[] placed = new PlacedLabel[64];
    private AlignedRect[] taken = new AlignedRect[64];
    private AlignedRect[] interfaceRects = new AlignedRect[32];
    private int entryCount;
    private int placedCount;
    private int takenCount;
    private int interfaceCount;

    /// <summary>The labels shown this frame, as placed by the last <see cref="Update"/>.</summary>
    public ReadOnlySpan<PlacedLabel> Placed => new(placed, 0, placedCount);

    /// <summary>
    /// Places the registered labels as <paramref name="camera"/> sees them on the current <see cref="Screen"/>,
    /// around the interface as the canvases' last <see cref="CanvasRegistry.Update"/> drew it;
    /// <paramref name="deltaSeconds"/> is the time since the last call, for fading in.
    /// </summary>
    public void Update(Camera camera, float deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(camera);
        GatherInterface();
        Gather(camera);
        SortForPlacing();

        var screen = new AlignedRect(0f, 0f, Screen.Width, Screen.Height);
        placedCount = 0;
        takenCount = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var entry = ref entries[i];
            ref var memory = ref entry.Label.placement;
            var shift = Vector2.Zero;
            bool found = entry.Movable
                ? TryMoveAside(i, screen, memory.Shift * entry.Rect.Size, out shift)
                : IsFree(entry.Rect, i, keepOffSurfaces: false);
            if (!found)
            {
                memory = default;
                continue;
            }
            var size = entry.Rect.Size;
            var newShift = shift / size;
            if (!memory.Shown || Vector2.Distance(newShift, memory.Shift) > JumpShare)
            {
                memory.Opacity = 0f;
            }
            memory.Shown = true;
            memory.Shift = newShift;
            memory.Opacity = MathF.Min(1f, memory.Opacity + deltaSeconds / FadeInSeconds);
            var rect = entry.Rect with { X = entry.Rect.X + shift.X, Y = entry.Rect.Y + shift.Y };
            Take(rect);
            Add(new PlacedLabel(entry.Label, rect, entry.Origin + shift, entry.Scale, entry.Outline, memory.Opacity));
        }
        // Drop references to labels of an earlier frame.
        Array.Clear(entries, 0, entryCount);
        Array.Clear(placed, placedCount, placed.Length - placedCount);
    }

    /// <summary>The screen rectangles of what the canvases show that keeps labels out.</summary>
    private void GatherInterface()
    {
        interfaceCount = 0;
        var canvases = CanvasRegistry.Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            float scaleFactor = canvases[c].ScaleFactor;
            var items = canvases[c].DrawItems;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Color.A < FaintestObstacle || !item.Graphic.KeepsWorldLabelsOut)
                {
                    continue;
                }
                var rect = item.ScreenRect;
                if (item.Graphic is UIText text)
                {
                    if (text.Text.Length == 0)
                    {
                        continue;
                    }
                    // The layout is Y down from the rectangle's top-left corner.
                    var layout = text.GetLayout(rect.Size, scaleFactor);
                    rect = new AlignedRect(rect.X + layout.Offset.X, rect.MaxY - layout.Offset.Y - layout.Size.Y, layout.Size.X, layout.Size.Y);
                }
                if (item.IsClipped)
                {
                    rect = rect.Intersect(item.ClipRect);
                }
                if (rect.Width > 0f && rect.Height > 0f)
                {
                    if (interfaceCount == interfaceRects.Length)
                    {
                        Array.Resize(ref interfaceRects, interfaceRects.Length * 2);
                    }
                    interfaceRects[interfaceCount++] = rect;
                }
            }
        }
    }

    /// <summary>The labels to place this frame, each where it would stand on the screen by itself.</summary>
    private void Gather(Camera camera)
    {
        var labels = LabelRegistry.Labels;
        if (labels.Length > entries.Length)
        {
            int length = labels.Length * 2;
            Array.Resize(ref entries, length);
            Array.Resize(ref placed, length);
            Array.Resize(ref taken, length);
        }
        var camTransform = camera.Transform;
        var eye = camTransform.Position;
        var forward = camTransform.Forward;
        var cameraUp = camTransform.Up;
        float shorterSide = MathF.Min(Screen.Width, Screen.Height);
        entryCount = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            var transform = label.Transform;
            var position = transform.Position;
            float depth = Vector3.Dot(position - eye, forward);
            if (!label.Visible || label.Text.Length == 0 || depth < camera.NearClip)
            {
                label.placement = default;
                continue;
            }
            var layout = label.GetLayout();
            float fontSize = label.FontSize;
            float minimumLine = MathF.Max(SmallestLinePixels, label.MinimumScreenSize * shorterSide);
            var entry = new Entry { Label = label, Depth = depth };
            bool onScreen = label.FaceCamera
                ? FacingCamera(camera, label, layout, position, cameraUp, minimumLine, ref entry)
                : OnSurface(camera, label, layout, position, minimumLine, ref entry);
            if (!onScreen)
            {
                label.placement = default;
                continue;
            }
            entries[entryCount++] = entry;
        }
    }

    /// <summary>A label turned to the camera: drawn flat on the screen, scaled as its distance says or up to its minimum.</summary>
    private static bool FacingCamera(Camera camera, WorldLabel label, TextLayout layout, Vector3 position, Vector3 cameraUp, float minimumLine, ref Entry entry)
    {
        var anchor = camera.WorldToScreenPoint(position);
        var above = camera.WorldToScreenPoint(position + cameraUp * label.Transform.LossyScale.Y);
        float scale = MathF.Max(MathF.Abs(above.Y - anchor.Y), minimumLine / label.FontSize);
        float line = label.FontSize * scale;
        float margin = line * (OutlineShare + GapShare * 0.5f);
        var origin = new Vector2(anchor.X, anchor.Y);
        // The layout runs Y down from the origin; the screen runs Y up.
        var glyphs = new AlignedRect(
            origin.X + layout.Offset.X * scale,
            origin.Y - (layout.Offset.Y + layout.Size.Y) * scale,
            layout.Size.X * scale,
            layout.Size.Y * scale);
        entry.Rect = Inflate(glyphs, margin);
        entry.Origin = origin;
        entry.Scale = scale;
        entry.Outline = OutlineShare * label.FontSize;
        entry.Movable = !label.StaysInPlace;
        return Visible(entry.Rect);
    }

    /// <summary>A label lying on a surface: drawn there, grown about its position when it would be smaller than its minimum.</summary>
    private static bool OnSurface(Camera camera, WorldLabel label, TextLayout layout, Vector3 position, float minimumLine, ref Entry entry)
    {
        var transform = label.Transform;
        var right = transform.TransformVector(Vector3.UnitX);
        var down = transform.TransformVector(-Vector3.UnitY);
        var anchor = camera.WorldToScreenPoint(position);
        var below = camera.WorldToScreenPoint(position + down * label.FontSize);
        float line = new Vector2(below.X - anchor.X, below.Y - anchor.Y).Length();
        float growth = line > 0f ? Math.Clamp(minimumLine / line, 1f, MostSurfaceGrowth) : 1f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 4; corner++)
        {
            var at = layout.Offset + new Vector2(corner % 2 == 0 ? 0f : layout.Size.X, corner < 2 ? 0f : layout.Size.Y);
            var point = camera.WorldToScreenPoint(position + (right * at.X + down * at.Y) * growth);
            if (point.Z < camera.NearClip)
            {
                return false;
            }
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }
        float drawnLine = line * growth;
        entry.Rect = Inflate(new AlignedRect(min, max - min), drawnLine * (OutlineShare + GapShare * 0.5f));
        entry.Origin = new Vector2(anchor.X, anchor.Y);
        entry.Scale = growth;
        entry.Outline = OutlineShare * label.FontSize;
        entry.Movable = false;
        entry.OnSurface = true;
        return Visible(entry.Rect);
    }

    /// <summary>
    /// The free place for a movable label nearest its own, keeping to the side it took last frame
    /// (<paramref name="lastShift"/> pixels from its own) and off labels lying on surfaces when it can.
    /// </summary>
    private bool TryMoveAside(int index, AlignedRect screen, Vector2 lastShift, out Vector2 shift)
    {
        return TryMoveAside(index, screen, lastShift, keepOffSurfaces: true, out shift) ||
            TryMoveAside(index, screen, lastShift, keepOffSurfaces: false, out shift);
    }

    private bool TryMoveAside(int index, AlignedRect screen, Vector2 lastShift, bool keepOffSurfaces, out Vector2 shift)
    {
        ref readonly var entry = ref entries[index];
        var own = entry.Rect;
        var search = new PlaceSearch
        {
            Index = index,
            Screen = screen,
            Own = own,
            Reach = new Vector2(own.Width * ReachInWidths, own.Height * ReachInLines),
            LastShift = lastShift,
            KeepOffSurfaces = keepOffSurfaces,
            // A label whose object is on the screen is drawn whole on it: one over an edge is pushed in.
            Whole = screen.Contains(entry.Origin),
            Cost = float.PositiveInfinity,
        };
        var pushedIn = new Vector2(
            MathF.Max(screen.X - own.X, 0f) + MathF.Min(screen.MaxX - own.MaxX, 0f),
            MathF.Max(screen.Y - own.Y, 0f) + MathF.Min(screen.MaxY - own.MaxY, 0f));
        Consider(ref search, Vector2.Zero);
        Consider(ref search, pushedIn);
        Consider(ref search, lastShift);
        for (int i = 0; i < interfaceCount; i++)
        {
            ConsiderBeside(ref search, interfaceRects[i]);
        }
        for (int i = 0; i < takenCount; i++)
        {
            ConsiderBeside(ref search, taken[i]);
        }
        if (keepOffSurfaces)
        {
            for (int i = index + 1; i < entryCount; i++)
            {
                if (entries[i].OnSurface)
                {
                    ConsiderBeside(ref search, entries[i].Rect);
                }
            }
        }
        shift = search.Shift;
        return search.Found;
    }

    /// <summary>The places just above, below, right and left of <paramref name="obstacle"/>.</summary>
    private void ConsiderBeside(ref PlaceSearch search, AlignedRect obstacle)
    {
        var own = search.Own;
        Consider(ref search, new Vector2(0f, obstacle.MaxY - own.Y));
        Consider(ref search, new Vector2(0f, obstacle.Y - own.MaxY));
        Consider(ref search, new Vector2(obstacle.MaxX - own.X, 0f));
        Consider(ref search, new Vector2(obstacle.X - own.MaxX, 0f));
    }

    private void Consider(ref PlaceSearch search, Vector2 shift)
    {
        if (MathF.Abs(shift.X) > search.Reach.X || MathF.Abs(shift.Y) > search.Reach.Y)
        {
            return;
        }
        float cost = shift.Length() + DistanceFromLastCost * Vector2.Distance(shift, search.LastShift);
        if (cost >= search.Cost)
        {
            return;
        }
        var own = search.Own;
        var screen = search.Screen;
        var rect = own with { X = own.X + shift.X, Y = own.Y + shift.Y };
        // Only the own place of a label whose object is off the screen may be cut by the screen's edge.
        bool inside = rect.X >= screen.X && rect.Y >= screen.Y && rect.MaxX <= screen.MaxX && rect.MaxY <= screen.MaxY;
        if ((inside || (!search.Whole && shift == Vector2.Zero)) && IsFree(rect, search.Index, search.KeepOffSurfaces))
        {
            search.Shift = shift;
            search.Cost = cost;
            search.Found = true;
        }
    }

    /// <summary>Whether <paramref name="rect"/> is clear of the interface, the labels placed so far and, if asked, the surface labels still to place.</summary>
    private bool IsFree(AlignedRect rect, int index, bool keepOffSurfaces)
    {
        for (int i = 0; i < interfaceCount; i++)
        {
            if (rect.Overlaps(interfaceRects[i]))
            {
                return false;
            }
        }
        for (int i = 0; i < takenCount; i++)
        {
            if (rect.Overlaps(taken[i]))
            {
                return false;
            }
        }
        if (keepOffSurfaces)
        {
            for (int i = index + 1; i < entryCount; i++)
            {
                if (entries[i].OnSurface && rect.Overlaps(entries[i].Rect))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Higher priority first; among equals, those shown last frame, of those the ones that stood in their own place,
    /// then the nearer. An insertion sort: the order hardly changes from frame to frame, and it allocates nothing.
    /// </summary>
    private void SortForPlacing()
    {
        for (int i = 1; i < entryCount; i++)
        {
            var entry = entries[i];
            int j = i;
            while (j > 0 && PlacesBefore(entry, entries[j - 1]))
            {
                entries[j] = entries[j - 1];
                j--;
            }
            entries[j] = entry;
        }
    }

    private static bool PlacesBefore(in Entry a, in Entry b)
    {
        if (a.Label.Priority != b.Label.Priority)
        {
            return a.Label.Priority > b.Label.Priority;
        }
        ref readonly var was = ref a.Label.placement;
        ref readonly var other = ref b.Label.placement;
        if (was.Shown != other.Shown)
        {
            return was.Shown;
        }
        bool home = was.Shift == Vector2.Zero;
        bool otherHome = other.Shift == Vector2.Zero;
        if (home != otherHome)
        {
            return home;
        }
        return a.Depth < b.Depth;
    }

    private void Take(AlignedRect rect) => taken[takenCount++] = rect;

    private void Add(PlacedLabel label) => placed[placedCount++] = label;

    private static AlignedRect Inflate(AlignedRect rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    private static bool Visible(AlignedRect rect) =>
        rect.MaxX > 0f && rect.X < Screen.Width && rect.MaxY > 0f && rect.Y < Screen.Height;

    /// <summary>A label waiting to be placed: where it would stand by itself.</summary>
    private struct Entry
    {
        public WorldLabel Label;
        public AlignedRect Rect;
        public Vector2 Origin;
        public float Scale;
        public float Outline;
        public float Depth;
        public bool Movable;
        public bool OnSurface;
    }

    /// <summary>The search for a movable label's place: what it looks for, and the best place found so far.</summary>
    private struct PlaceSearch
    {
        public int Index;
        public AlignedRect Screen;
        public AlignedRect Own;
        public Vector2 Reach;
        public Vector2 LastShift;
        public bool KeepOffSurfaces;
        public bool Whole;
        public Vector2 Shift;
        public float Cost;
        public bool Found;
    }
}
