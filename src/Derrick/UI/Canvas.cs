using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// The root of a piece of UI drawn over the scene. Its rectangle covers the whole screen and is scaled so
/// a layout made for <see cref="ReferenceResolution"/> keeps its proportions on any window: the scale blends
/// the width and height ratios in log space by <see cref="MatchWidthOrHeight"/>. Canvases draw in
/// <see cref="SortOrder"/>, higher on top. A canvas under another one draws on its own list with its own sort
/// order but is laid out like any other element, with its root's scale.
/// </summary>
public sealed class Canvas : Component
{
    private static State S => RuntimeState<State>.Current;

    [Authored] private Vector2 referenceResolution = new(1920f, 1080f);
    [Authored] private float matchWidthOrHeight = 0.5f;
    [Authored] private int sortOrder;
    [Authored] private bool followsInterfaceScale = true;
    [Authored] private Vector2 keptWholeSize;

    private RectangleTransform? rectangle;
    private GraphicDrawItem[] drawItems = new GraphicDrawItem[32];
    private int drawCount;
    private float scaleFactor = 1f;
    private int laidOutWidth;
    private int laidOutHeight;
    private bool settingsChanged = true;
    private float laidOutInterfaceScale = 1f;

    /// <summary>
    /// The player's interface size: every root canvas's scale factor is multiplied by it. Values outside 0.25 to 4
    /// are clamped; a non-number reads as 1.
    /// </summary>
    public static float InterfaceScale
    {
        get => S.interfaceScale;
        set => S.interfaceScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 4f);
    }

    /// <summary>The screen size the layout was made for, in pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution needs a positive, finite width and height.");
            }
            referenceResolution = value;
            SettingsChanged();
        }
    }

    /// <summary>0 scales by the width ratio only, 1 by the height ratio only, in between a log-space blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The match is between 0 (width) and 1 (height).");
            SettingsChanged();
        }
    }

    /// <summary>Whether <see cref="InterfaceScale"/> applies to this canvas; off for the controls that set it, so they always fit.</summary>
    public bool FollowsInterfaceScale
    {
        get => followsInterfaceScale;
        set
        {
            followsInterfaceScale = value;
            SettingsChanged();
        }
    }

    /// <summary>
    /// A size in canvas units that stays whole on the screen: an interface scale above 1 enlarges this canvas
    /// only as far as a box of this size still fits (never below its unscaled size). Zero leaves the scale alone.
    /// </summary>
    public Vector2 KeptWholeSize
    {
        get => keptWholeSize;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The size kept whole is a finite width and height of 0 or more.");
            }
            keptWholeSize = value;
            SettingsChanged();
        }
    }

    /// <summary>Canvases draw from low to high, so a higher one is on top and is hit by the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>Screen pixels per canvas unit, for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            root.RefreshScreenLayout();
            return root.scaleFactor;
        }
    }

    /// <summary>True unless another canvas is above this one in the hierarchy.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The outermost canvas this one is part of (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var above = t.SceneObject.GetComponent<Canvas>();
                if (above != null)
                {
                    root = above;
                }
            }
            return root;
        }
    }

    public RectangleTransform RectangleTransform => rectangle ??= Attach();

    /// <summary>
    /// What to draw, in order (later on top): the enabled graphics of this canvas on active objects, as of the
    /// last <see cref="CanvasRegistry.Update"/>. Nested canvases keep their own lists.
    /// </summary>
    public ReadOnlySpan<GraphicDrawItem> DrawItems => new(drawItems, 0, drawCount);

    /// <summary>The scale factor blended in log space between the width and height ratios.</summary>
    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    protected override void OnCreated() => rectangle ??= Attach();

    protected override void OnEnabled()
    {
        settingsChanged = true;
        CanvasRegistry.Add(this);
    }

    protected override void OnDisabled()
    {
        CanvasRegistry.Remove(this);
        drawCount = 0;
    }

    protected override void OnDestroyed()
    {
        if (rectangle != null && rectangle.canvas == this)
        {
            rectangle.canvas = null;
        }
    }

    /// <summary>Re-evaluates the scale and the rectangle of a root canvas when the screen or a setting changed.</summary>
    internal void RefreshScreenLayout()
    {
        var rect = RectangleTransform;
        if (!IsRootCanvas)
        {
            return;
        }
        int width = Screen.Width;
        int height = Screen.Height;
        float scale = followsInterfaceScale ? S.interfaceScale : 1f;
        if (width == laidOutWidth && height == laidOutHeight && scale == laidOutInterfaceScale && !settingsChanged && !rect.dirty)
        {
            return;
        }
        laidOutWidth = width;
        laidOutHeight = height;
        laidOutInterfaceScale = scale;
        settingsChanged = false;
        var screenSize = new Vector2(width, height);
        float unscaled = ComputeScaleFactor(screenSize, referenceResolution, matchWidthOrHeight);
        if (scale > 1f && keptWholeSize.X > 0f && keptWholeSize.Y > 0f)
        {
            float fits = MathF.Min(width / (keptWholeSize.X * unscaled), height / (keptWholeSize.Y * unscaled));
            scale = MathF.Max(1f, MathF.Min(scale, fits));
        }
        scaleFactor = unscaled * scale;
        rect.LayOutOverScreen(screenSize, scaleFactor);
    }

    internal void ClearDrawItems() => drawCount = 0;

    internal void AddDrawItem(in GraphicDrawItem item)
    {
        if (drawCount == drawItems.Length)
        {
            Array.Resize(ref drawItems, drawItems.Length * 2);
        }
        drawItems[drawCount++] = item;
    }

    private RectangleTransform Attach()
    {
        var rect = GetComponent<RectangleTransform>() ?? SceneObject.AddComponent<RectangleTransform>();
        rect.canvas = this;
        return rect;
    }

    private void SettingsChanged()
    {
        settingsChanged = true;
        if (rectangle != null)
        {
            RefreshScreenLayout();
        }
    }

    private sealed class State
    {
        public float interfaceScale = 1f;
    }
}
