using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Keeps the drawing of the joystick on the same scene object off a standing figure in the world (the player):
/// while the disc shows where it would cover him, its look is drawn beside him instead. The press stays the
/// stick's centre, so the steering is the same; only where the disc is drawn moves.
/// </summary>
public sealed class JoystickKeepsClearOf : Component
{
    // The figure's width on screen as a share of his height there.
    private const float WidthPerHeight = 0.6f;

    [Authored] private Transform? target;
    [Authored] private float targetHeight = 2f;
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

    private Vector2 OffsetClear()
    {
        var disc = joystick?.Background;
        var camera = Camera.Main;
        if (disc == null || target == null || camera == null || canvas == null || !disc.SceneObject.ActiveInHierarchy)
        {
            return Vector2.Zero;
        }
        var feet = camera.WorldToScreenPoint(target.Position);
        var head = camera.WorldToScreenPoint(target.Position + Vector3.UnitY * targetHeight);
        if (feet.Z <= 0f || head.Z <= 0f)
        {
            return Vector2.Zero;
        }
        float halfWidth = MathF.Abs(head.Y - feet.Y) * WidthPerHeight * 0.5f;
        float scale = canvas.ScaleFactor;
        float radius = disc.Rect.Width * 0.5f * scale;
        var centre = new Vector2(disc.Transform.Position.X, disc.Transform.Position.Y);
        var nearest = new Vector2(
            Math.Clamp(centre.X, feet.X - halfWidth, feet.X + halfWidth),
            Math.Clamp(centre.Y, MathF.Min(feet.Y, head.Y), MathF.Max(feet.Y, head.Y)));
        if (Vector2.DistanceSquared(nearest, centre) >= radius * radius)
        {
            return Vector2.Zero;
        }
        // Beside him on the side of the press, just far enough for the disc to clear him.
        float side = centre.X < feet.X ? -1f : 1f;
        float shift = feet.X + side * (halfWidth + radius) - centre.X;
        return new Vector2(shift / scale, 0f);
    }
}
