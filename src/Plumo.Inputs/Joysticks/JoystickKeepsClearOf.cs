using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Keeps the drawing of the joystick on the same scene object off a standing figure in the world (the player):
/// while the disc shows where it would cover the figure's rectangle on screen, its look is moved off it by the
/// least distance. The press stays the stick's centre, so the steering is the same; only where the disc is drawn
/// moves.
/// </summary>
public sealed class JoystickKeepsClearOf : Component
{
    [Authored] private Transform? target;
    [Authored] private float targetHeight = 2f;
    [Authored] private float targetHalfWidth = 0.5f;
    [Authored] private RectangleTransform? look;

    private BaseJoystick? joystick;
    private Canvas? canvas;

    /// <summary>The figure to keep clear, standing at its position.</summary>
    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>How tall the figure stands, in world units.</summary>
    public float TargetHeight
    {
        get => targetHeight;
        set => targetHeight = value;
    }

    /// <summary>How far the figure reaches to either side of its position, in world units.</summary>
    public float TargetHalfWidth
    {
        get => targetHalfWidth;
        set => targetHalfWidth = value;
    }

    /// <summary>What draws the disc and its knob: a child filling the joystick's background, moved aside as needed.</summary>
    public RectangleTransform? Look
    {
        get => look;
        set => look = value;
    }

    protected override void OnFirstFrame()
    {
        joystick = GetComponent<BaseJoystick>();
        canvas = GetComponentInParent<Canvas>();
    }

    protected override void OnAfterFrame()
    {
        if (look != null)
        {
            look.AnchoredPosition = OffsetClear();
        }
    }

    /// <summary>The look's offset from the stick's centre, in canvas units.</summary>
    private Vector2 OffsetClear()
    {
        var disc = joystick?.Background;
        var camera = Camera.Main;
        if (disc == null || target == null || camera == null || canvas == null || !disc.SceneObject.ActiveInHierarchy ||
            !TryScreenRectangle(camera, out var min, out var max))
        {
            return Vector2.Zero;
        }
        float scale = canvas.ScaleFactor;
        float radius = disc.Rect.Width * 0.5f * scale;
        var centre = new Vector2(disc.Transform.Position.X, disc.Transform.Position.Y);
        var nearest = Vector2.Clamp(centre, min, max);
        float distance = Vector2.Distance(nearest, centre);
        if (distance >= radius)
        {
            return Vector2.Zero;
        }
        if (distance > 0f)
        {
            // Off an edge or a corner: straight away from the figure's nearest point until the rim clears it.
            return (centre - nearest) / distance * (radius - distance) / scale;
        }
        // Over the figure: out past the nearest of its four sides.
        float toLeft = centre.X - min.X + radius;
        float toRight = max.X - centre.X + radius;
        float toBottom = centre.Y - min.Y + radius;
        float toTop = max.Y - centre.Y + radius;
        float least = MathF.Min(MathF.Min(toLeft, toRight), MathF.Min(toBottom, toTop));
        var shift = least == toLeft ? new Vector2(-toLeft, 0f)
            : least == toRight ? new Vector2(toRight, 0f)
            : least == toBottom ? new Vector2(0f, -toBottom)
            : new Vector2(0f, toTop);
        return shift / scale;
    }

    /// <summary>The screen rectangle (pixels) that holds the figure from its feet to its head; false when it is behind the camera.</summary>
    private bool TryScreenRectangle(Camera camera, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var feet = target!.Position;
        var head = feet + Vector3.UnitY * targetHeight;
        var side = camera.Transform.Right * targetHalfWidth;
        var feetLeft = camera.WorldToScreenPoint(feet - side);
        var feetRight = camera.WorldToScreenPoint(feet + side);
        var headLeft = camera.WorldToScreenPoint(head - side);
        var headRight = camera.WorldToScreenPoint(head + side);
        if (feetLeft.Z <= 0f || feetRight.Z <= 0f || headLeft.Z <= 0f || headRight.Z <= 0f)
        {
            return false;
        }
        min = Vector2.Min(Vector2.Min(Flat(feetLeft), Flat(feetRight)), Vector2.Min(Flat(headLeft), Flat(headRight)));
        max = Vector2.Max(Vector2.Max(Flat(feetLeft), Flat(feetRight)), Vector2.Max(Flat(headLeft), Flat(headRight)));
        return true;
    }

    private static Vector2 Flat(Vector3 screenPoint) => new(screenPoint.X, screenPoint.Y);
}
