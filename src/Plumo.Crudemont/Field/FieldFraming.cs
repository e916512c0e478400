using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Poses the player's virtual camera so the picture holds the player, his stack, the shown station nearest to him
/// (the one ahead of him counting nearer) and the place the guide's arrow points into. The view looks down from
/// behind and stands as close as the window's shape allows with all of it inside the margins, which count from the
/// interface where it covers the top of the screen or a panel covers the bottom; when not all fits, the player and
/// the nearest place stay in. The window's shape blends the downward angle, the lens and the distances between a
/// portrait and a landscape set. The nearest place changes only when another is clearly nearer, and the view eases
/// to a new framing, so it never jumps. It reads only game state and frame time, so a replay frames the same.
/// </summary>
public sealed class FieldFraming : Component
{
    // The subject's own points: his feet and head on either side of him, and the top of the framed stack.
    private const int SubjectPoints = 5;
    private const int Corners = 8;
    // The subject, the nearest place and the guided one.
    private const int MostPoints = SubjectPoints + 2 * Corners;
    private const int NoFocus = -1;
    private const float Walking = 0.5f;
    // The most of the picture's height the margins and the interface together may take.
    private const float MostCovered = 0.9f;

    public ThePlayer? player;
    public VirtualCamera? view;

    /// <summary>The arrow the tutorial points with; the place it points into is the focus.</summary>
    public DirectionalSequenceOfArrow? guide;

    /// <summary>The lowest element of the interface at the top of the screen; the framed points stay below it.</summary>
    public RectangleTransform? keepBelow;

    /// <summary>Panels at the bottom of the screen; while one shows, the framed points stay above it.</summary>
    public RectangleTransform[] keepAbove = [];

    public FramedPlace[] places = [];

    /// <summary>The angle, lens and distances in a window of <see cref="portraitAspect"/> or narrower; wider ones blend towards <see cref="landscape"/>.</summary>
    public FieldViewShape portrait;
    public FieldViewShape landscape;
    public float portraitAspect;
    public float landscapeAspect;
    public ScreenMargins margins;

    /// <summary>The player's height above his feet, without a stack.</summary>
    public float bodyHeight;

    /// <summary>How far to either side of the player the picture keeps room: his figure, his name and who walks beside him.</summary>
    public float bodyReach;

    /// <summary>The tallest stack framed, in barrels; what stands higher may leave the picture (the stack fades it).</summary>
    public int framedBarrels;

    /// <summary>Half the size of the box framed round a guided target that lies in no place.</summary>
    public Vector3 guideTargetHalfSize;

    /// <summary>How far from the player the place the arrow points into is framed with him.</summary>
    public float guideReach;

    /// <summary>How much nearer (0 to 1) a place straight ahead of the walking player counts.</summary>
    public float headingWeight;

    /// <summary>How much nearer another place must be before the focus moves to it.</summary>
    public float switchMargin;

    /// <summary>Seconds the view takes to close most of the way to a new framing; 0 cuts.</summary>
    public float damping;

    private int focus = NoFocus;
    private bool posed;
    private Vector3 offset;

    /// <summary>The shown place nearest the player, framed with him; null when no place is shown.</summary>
    public FramedPlace? NearestFramed => focus == NoFocus ? null : places[focus];

    protected override void OnFirstFrame()
    {
        if (!IsUsable(portrait) || !IsUsable(landscape) || !(landscapeAspect > portraitAspect && portraitAspect > 0f))
        {
            Log.Error($"[FieldFraming] '{Name}' needs a downward angle up to 90 degrees, lenses between 0 and 180 degrees, distances above 0 (nearest first), placements from 0 to 1 and a landscape aspect wider than the portrait one; the view stays where it is.");
            Enabled = false;
        }
    }

    private static bool IsUsable(FieldViewShape shape) =>
        shape.Pitch is > 0f and <= 90f && shape.FieldOfView is > 0f and < 180f && shape.Nearest > 0f && shape.Farthest >= shape.Nearest && shape.Placement is >= 0f and <= 1f;

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        if (player == null || view == null || camera == null || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }
        var feet = player.Transform.Position;
        Span<Vector3> points = stackalloc Vector3[MostPoints];
        // The view never turns, so the picture's sideways is the world's X.
        var side = Vector3.UnitX * bodyReach;
        var head = feet + Vector3.UnitY * bodyHeight;
        points[0] = feet - side;
        points[1] = feet + side;
        points[2] = head - side;
        points[3] = head + side;
        points[4] = StackTop(head);
        int count = SubjectPoints;
        focus = NearestPlace(feet);
        if (focus != NoFocus)
        {
            places[focus].WriteCorners(points[count..]);
            count += Corners;
        }
        // The player and the place he stands nearest stay in; the guided place is framed as far as they allow.
        int kept = count;
        if (GuidedPlace(feet, out var guided) && (focus == NoFocus || guided != places[focus]))
        {
            guided.WriteCorners(points[count..]);
            count += Corners;
        }

        float aspect = Screen.Aspect;
        float t = Math.Clamp((aspect - portraitAspect) / (landscapeAspect - portraitAspect), 0f, 1f);
        var shape = FieldViewShape.Lerp(portrait, landscape, t);
        var rotation = Rotation.FromEuler(shape.Pitch, 0f, 0f);
        var wanted = ViewFraming.Fit(points[..count], kept, rotation, shape.FieldOfView, aspect, MarginsInsideInterface(), shape.Nearest, shape.Farthest, shape.Placement);

        float pull = posed && damping > 0f ? 1f - MathF.Exp(-Clock.DeltaTime / damping) : 1f;
        offset = Vector3.Lerp(offset, wanted - feet, pull);
        posed = true;
        view.Transform.Position = feet + offset;
        view.Transform.WorldRotation = rotation;
        view.FieldOfView = shape.FieldOfView;
    }

    /// <summary>Where the highest framed barrel's top is, leaning with the stack; <paramref name="head"/> without a stack.</summary>
    private Vector3 StackTop(Vector3 head)
    {
        var barrels = player!.Barrels;
        int top = Math.Min(barrels.Count, framedBarrels) - 1;
        var settings = GameSettings.Instance;
        if (top < 0 || settings == null)
        {
            return head;
        }
        var barrel = barrels[top].Transform;
        return barrel.Position + Vector3.Transform(Vector3.UnitY * settings.BarrelHeightOffset, barrel.WorldRotation);
    }

    /// <summary>The margins, counted from the edge of the interface where it covers the top or the bottom of the screen.</summary>
    private ScreenMargins MarginsInsideInterface()
    {
        float top = margins.Top;
        if (keepBelow != null && keepBelow.SceneObject.ActiveInHierarchy)
        {
            top += 1f - keepBelow.GetScreenRect().Y / Screen.Height;
        }
        float covered = 0f;
        for (int i = 0; i < keepAbove.Length; i++)
        {
            var panel = keepAbove[i];
            if (panel != null && panel.SceneObject.ActiveInHierarchy)
            {
                covered = MathF.Max(covered, panel.GetScreenRect().MaxY / Screen.Height);
            }
        }
        // Some picture is left between them, however large the interface is drawn.
        top = Math.Clamp(top, margins.Top, MostCovered - margins.Bottom);
        float bottom = Math.Clamp(margins.Bottom + covered, margins.Bottom, MostCovered - top);
        return new ScreenMargins(margins.Left, margins.Right, top, bottom);
    }

    /// <summary>
    /// The shown place nearest the player, its ground distance shortened for a place ahead of him and, for the
    /// place framed now, by the switch margin; none when no place is shown.
    /// </summary>
    private int NearestPlace(Vector3 feet)
    {
        var heading = Heading();
        int best = NoFocus;
        float bestScore = float.MaxValue;
        for (int i = 0; i < places.Length; i++)
        {
            var place = places[i];
            if (!place.IsShown)
            {
                continue;
            }
            var towards = place.Centre - feet;
            towards.Y = 0f;
            float ahead = towards.LengthSquared() > 1e-6f ? MathF.Max(0f, Vector3.Dot(heading, Vector3.Normalize(towards))) : 0f;
            float score = place.GroundDistance(feet) * (1f - headingWeight * ahead) - (i == focus ? switchMargin : 0f);
            if (score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// The place the tutorial's arrow points into, or a box round its target where that is in no place; false
    /// with no arrow, no target, or a target beyond the guide's reach.
    /// </summary>
    private bool GuidedPlace(Vector3 feet, out FramedPlace guided)
    {
        guided = default;
        // The arrow's object is out once the tutorial is done; its last target stays set.
        if (guide == null || !guide.HasTarget || !guide.SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        var target = guide.target!;
        guided = new FramedPlace(target.SceneObject, target.Position + Vector3.UnitY * guideTargetHalfSize.Y, guideTargetHalfSize);
        for (int i = 0; i < places.Length; i++)
        {
            if (places[i].IsShown && places[i].Covers(target.Position))
            {
                guided = places[i];
                break;
            }
        }
        return guided.GroundDistance(feet) <= guideReach;
    }

    /// <summary>The way the player walks, level and of unit length; zero while he stands.</summary>
    private Vector3 Heading()
    {
        var velocity = player!.controller?.RB?.Velocity ?? Vector3.Zero;
        velocity.Y = 0f;
        return velocity.LengthSquared() > Walking * Walking ? Vector3.Normalize(velocity) : Vector3.Zero;
    }
}
