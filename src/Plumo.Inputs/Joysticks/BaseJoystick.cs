using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// An on-screen stick: a background disc with a knob (the handle) inside it. Pressing on the joystick's own
/// rectangle and dragging gives a direction whose components lie in -1..1, one background radius away from
/// the disc's centre being full deflection. Besides a pointer, code can push the stick (<see cref="Steer"/>),
/// so keys or a pad move the same knob and feed the same input; a pointer press always takes over.
/// </summary>
public abstract class BaseJoystick : Component, IPointerDownReceiver, IPointerDragReceiver, IPointerUpReceiver
{
    private const float HorizontalSnapFrom = 22.5f;
    private const float HorizontalSnapTo = 157.5f;
    private const float VerticalSnapFrom = 67.5f;
    private const float VerticalSnapTo = 112.5f;

    [Authored] private float handleRange = 1f;
    [Authored] private float deadZone;
    [Authored] private AxisOptions axisOptions = AxisOptions.Both;
    [Authored] private bool snapX;
    [Authored] private bool snapY;
    [Authored] private bool hideJoystick;
    [Authored] private RectangleTransform? background;
    [Authored] private RectangleTransform? handle;
    [Authored] private Vector2 startingCenter = new(0.5f, 0.5f);

    private float initialDeadzone;
    private RectangleTransform? baseRect;
    private Canvas? canvas;
    private Vector2 input = Vector2.Zero;
    private bool hasFirstTouch;
    private bool isPressed;
    private bool isSteered;

    /// <summary>Raised on each press.</summary>
    public event Action? OnPointerDownEvent;

    /// <summary>Raised on each release.</summary>
    public event Action? OnPointerUpEvent;

    /// <summary>How far the knob travels, in background radii; a negative value is taken as its size.</summary>
    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Abs(value);
    }

    /// <summary>Input lengths at or below this read as zero; a negative value is taken as its size.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = MathF.Abs(value);
    }

    public AxisOptions AxisOptions
    {
        get => axisOptions;
        set => axisOptions = value;
    }

    /// <summary>Report the horizontal value as -1, 0 or 1.</summary>
    public bool SnapX
    {
        get => snapX;
        set => snapX = value;
    }

    /// <summary>Report the vertical value as -1, 0 or 1.</summary>
    public bool SnapY
    {
        get => snapY;
        set => snapY = value;
    }

    /// <summary>Keep the background hidden in the joysticks that show it under the finger.</summary>
    public bool HideJoystick
    {
        get => hideJoystick;
        set => hideJoystick = value;
    }

    /// <summary>The disc; its centre is the stick's rest point.</summary>
    public RectangleTransform? Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>The knob, a child of the disc.</summary>
    public RectangleTransform? Handle
    {
        get => handle;
        set => handle = value;
    }

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;

    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>A pointer holds the joystick, from its press to its release.</summary>
    public bool IsPressed => isPressed;

    /// <summary>Shows the joystick's own object, with its background hidden until a press.</summary>
    public void Enable()
    {
        SceneObject.SetActive(true);
        background?.SceneObject.SetActive(false);
    }

    /// <summary>Zeroes the input and hides the joystick, which then hears no pointer.</summary>
    public void Disable()
    {
        input = Vector2.Zero;
        SceneObject.SetActive(false);
        background?.SceneObject.SetActive(false);
    }

    public virtual void OnDrag(PointerEvent pointer)
    {
        if (canvas == null || background == null)
        {
            return;
        }
        // Derrick's canvases draw straight over the screen, so no camera stands between a screen point and the UI.
        var centre = background.Transform.Position;
        var radius = Radius(background);
        input = (pointer.Position - new Vector2(centre.X, centre.Y)) / (radius * canvas.ScaleFactor);
        KeepReportedAxes();
        float magnitude = input.Length();
        HandleInput(magnitude, magnitude > 0f ? input / magnitude : Vector2.Zero, radius);
        PlaceHandle(radius);
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        // A finger or the mouse takes the stick from the keys; pressed first, so the disc the variant has just
        // put under the finger stays shown.
        isPressed = true;
        EndSteering();
        initialDeadzone = deadZone;
        OnDrag(pointer);
        OnPointerDownEvent?.Invoke();
        if (!hasFirstTouch)
        {
            OnPointerUp(pointer);
            hasFirstTouch = true;
            OnPointerDown(pointer);
        }
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        isPressed = false;
        LetGo();
        OnPointerUpEvent?.Invoke();
    }

    /// <summary>
    /// Pushes the stick by <paramref name="deflection"/> (background radii; longer than 1 counts as 1), as keys
    /// or a pad do: the input and the knob follow it and the dead zone applies. Ignored while a pointer holds
    /// the joystick.
    /// </summary>
    public void Steer(Vector2 deflection)
    {
        if (isPressed || background == null)
        {
            return;
        }
        if (!isSteered)
        {
            isSteered = true;
            initialDeadzone = deadZone;
        }
        input = deflection.LengthSquared() > 1f ? Vector2.Normalize(deflection) : deflection;
        KeepReportedAxes();
        float magnitude = input.Length();
        ApplyDeadZone(magnitude, magnitude > 0f ? input / magnitude : Vector2.Zero);
        PlaceHandle(Radius(background));
    }

    /// <summary>Lets go of the stick pushed by <see cref="Steer"/>: the input is zero and the knob centred.</summary>
    public void EndSteering()
    {
        if (!isSteered)
        {
            return;
        }
        isSteered = false;
        LetGo();
    }

    protected override void OnFirstFrame()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = GetComponent<RectangleTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            Log.Error("The Joystick is not placed inside a canvas");
        }
        if (background != null)
        {
            background.Pivot = startingCenter;
        }
        if (handle != null)
        {
            handle.AnchorMin = startingCenter;
            handle.AnchorMax = startingCenter;
            handle.Pivot = startingCenter;
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnDisabled()
    {
        // A hidden joystick hears no release; it must not stay held for when it shows again.
        EndSteering();
        if (isPressed)
        {
            isPressed = false;
            LetGo();
        }
    }

    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius) => ApplyDeadZone(magnitude, normalised);

    /// <summary>Half the background's size, per axis, in canvas units.</summary>
    protected static Vector2 Radius(RectangleTransform disc)
    {
        var rect = disc.Rect;
        return new Vector2(rect.Width, rect.Height) * 0.5f;
    }

    /// <summary>Where the background's anchored position puts its pivot on a screen point (zero if the point misses the plane).</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPoint)
    {
        if (baseRect == null || background == null || !baseRect.ScreenPointToLocalPoint(screenPoint, null, out var local))
        {
            return Vector2.Zero;
        }
        var rect = baseRect.Rect;
        var size = new Vector2(rect.Width, rect.Height);
        return local - background.AnchorMax * size + baseRect.Pivot * size;
    }

    /// <summary>Puts the background under the pointer and shows it unless it is to stay hidden.</summary>
    protected void ShowBackgroundAt(PointerEvent pointer)
    {
        if (background == null)
        {
            return;
        }
        background.AnchoredPosition = ScreenPointToAnchoredPosition(pointer.Position);
        background.SceneObject.SetActive(!hideJoystick);
    }

    protected void HideBackground() => background?.SceneObject.SetActive(false);

    /// <summary>Moves the background after a pointer pulled beyond <paramref name="threshold"/> radii, so it follows the finger.</summary>
    protected void DragBackgroundAlong(float magnitude, Vector2 normalised, Vector2 radius, float threshold)
    {
        if (background != null && magnitude > threshold)
        {
            background.AnchoredPosition += normalised * (magnitude - threshold) * radius;
        }
    }

    private void ApplyDeadZone(float magnitude, Vector2 normalised)
    {
        if (magnitude <= deadZone)
        {
            input = Vector2.Zero;
        }
        else if (magnitude > 1f)
        {
            input = normalised;
            // Once the rim is reached, small moves back near the centre still steer for the rest of the press.
            deadZone = 0f;
        }
    }

    private void KeepReportedAxes()
    {
        if (axisOptions == AxisOptions.Horizontal)
        {
            input.Y = 0f;
        }
        else if (axisOptions == AxisOptions.Vertical)
        {
            input.X = 0f;
        }
    }

    private void PlaceHandle(Vector2 radius)
    {
        if (handle != null)
        {
            handle.AnchoredPosition = input * radius * handleRange;
        }
    }

    /// <summary>Back to rest after a release, the end of steering or hiding: no input, knob centred, the press's dead zone.</summary>
    private void LetGo()
    {
        input = Vector2.Zero;
        if (handle != null)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
        deadZone = initialDeadzone;
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f)
        {
            return 0f;
        }
        if (axisOptions != AxisOptions.Both)
        {
            return value > 0f ? 1f : -1f;
        }
        float angle = AngleFromUp(input);
        return snapAxis switch
        {
            AxisOptions.Horizontal => angle < HorizontalSnapFrom || angle > HorizontalSnapTo ? 0f : MathF.Sign(value),
            AxisOptions.Vertical => angle > VerticalSnapFrom && angle < VerticalSnapTo ? 0f : MathF.Sign(value),
            _ => value,
        };
    }

    private static float AngleFromUp(Vector2 direction)
    {
        float length = direction.Length();
        if (length == 0f)
        {
            return 0f;
        }
        float cosine = Math.Clamp(direction.Y / length, -1f, 1f);
        return MathF.Acos(cosine) * (180f / MathF.PI);
    }
}
