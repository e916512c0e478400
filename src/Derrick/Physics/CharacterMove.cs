using System.Numerics;

namespace Derrick;

/// <summary>
/// The walk of a character's body along the ground: the part of a move that would take its solid colliders into
/// a static solid is dropped and the rest slides along the contact, and a move blocked nearly head-on by an
/// obstacle whose end lies within a short reach to one side turns along the face towards that end, so no box
/// corner holds a character that walks past it. Only walls count: contacts whose normal is nearly vertical (the
/// ground under the feet) are left to the body's own step.
/// </summary>
public static class CharacterMove
{
    /// <summary>A contact whose normal leans less than this (its horizontal part's length) off the vertical is ground, not a wall.</summary>
    public const float WallLean = 0.3f;

    private const int SlideIterations = 4;
    // Left between the body and a wall it slides along, so the next move starts clear of it.
    private const float Skin = 1e-3f;
    // A move cut to less than this share of its length counts as head-on.
    private const float HeadOnShare = 0.3f;
    // Sideways offsets tried for an open side, as shares of the reach, nearest first.
    private const int SideSamples = 4;
    private const float NoMoveSquared = 1e-12f;

    /// <summary>
    /// The horizontal displacement <paramref name="body"/> makes of the horizontal <paramref name="move"/> (its
    /// vertical part is ignored): into walls no further than touching, sliding along them, and, when the move is
    /// blocked nearly head-on and the body would be clear of the wall after a sideways step of at most
    /// <paramref name="cornerReach"/>, sideways towards the nearer clear side at the move's length.
    /// </summary>
    public static Vector3 Slide(RigidBody body, Vector3 move, float cornerReach = 0f)
    {
        ArgumentNullException.ThrowIfNull(body);
        move.Y = 0f;
        float lengthSquared = move.LengthSquared();
        if (!(lengthSquared > NoMoveSquared) || !float.IsFinite(lengthSquared))
        {
            return Vector3.Zero;
        }
        PhysicsWorld.SyncAll();
        var slid = SlideFrom(body, move);
        if (cornerReach > 0f && slid.LengthSquared() < HeadOnShare * HeadOnShare * lengthSquared &&
            OpenSide(body, move, slid, cornerReach, out var side))
        {
            slid = SlideFrom(body, side * MathF.Sqrt(lengthSquared));
        }
        return slid;
    }

    /// <summary>Where <paramref name="move"/> ends once pushed out of walls, as a displacement from the body.</summary>
    private static Vector3 SlideFrom(RigidBody body, Vector3 move)
    {
        var end = move;
        for (int i = 0; i < SlideIterations; i++)
        {
            if (!WallContact(body, end, out var sideways, out float depth))
            {
                return end with { Y = 0f };
            }
            end += sideways * (depth + Skin);
        }
        if (!WallContact(body, end, out _, out _))
        {
            return end with { Y = 0f };
        }
        // Wedged between walls that push back and forth: only the push out of the deepest the body touches now.
        return WallContact(body, Vector3.Zero, out var outwards, out float inside) ? outwards * inside : Vector3.Zero;
    }

    /// <summary>
    /// The deepest wall contact of the body moved by <paramref name="offset"/>: the horizontal direction that
    /// pushes it out and how far along that direction.
    /// </summary>
    private static bool WallContact(RigidBody body, Vector3 offset, out Vector3 sideways, out float depth)
    {
        sideways = default;
        depth = 0f;
        if (!PhysicsWorld.DeepestContact(body, offset, WallLean, out var normal, out float contactDepth))
        {
            return false;
        }
        var flat = new Vector3(normal.X, 0f, normal.Z);
        float lean = flat.Length();
        sideways = flat / lean;
        // Pushed along the ground only, the body has further to go than along the leaning normal.
        depth = contactDepth / lean;
        return true;
    }

    /// <summary>
    /// The sideways direction, across <paramref name="move"/>, along which the smallest step (up to
    /// <paramref name="reach"/>) leaves the body free to make the whole move; the side the slide already leaned
    /// to is tried first.
    /// </summary>
    private static bool OpenSide(RigidBody body, Vector3 move, Vector3 slid, float reach, out Vector3 side)
    {
        var forward = Vector3.Normalize(move);
        var across = new Vector3(-forward.Z, 0f, forward.X);
        float first = Vector3.Dot(slid, across) < 0f ? -1f : 1f;
        for (int sample = 1; sample <= SideSamples; sample++)
        {
            float step = reach * sample / SideSamples;
            for (int turn = 0; turn < 2; turn++)
            {
                var candidate = across * (turn == 0 ? first : -first);
                var offset = candidate * step;
                if (!WallContact(body, offset, out _, out _) && !WallContact(body, offset + move, out _, out _))
                {
                    side = candidate;
                    return true;
                }
            }
        }
        side = default;
        return false;
    }
}
