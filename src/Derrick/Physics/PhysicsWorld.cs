using System.Numerics;

namespace Derrick;

/// <summary>
/// The physics world of the running scenes: live colliders and bodies, the physics step (kinematic moves,
/// dynamic bodies under gravity against static colliders, trigger contacts), casts and overlap queries.
/// </summary>
public static class PhysicsWorld
{
    private static State S => RuntimeState<State>.Current;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private const int ResolveIterations = 4;
    // A lean filter every contact passes.
    private const float AnyContact = -1f;
    /// <summary>
    /// Caps the cost of a fast body. With a collider 0.5 thick a sub-step is up to 0.25 long, so 64
    /// of them cover a move of 16.
    /// </summary>
    private const int MaxSubsteps = 64;

    // Each live collider's transform and the version it was last synced at, side by side with Colliders,
    // so the per-step look for moved colliders touches one object per collider.

    /// <summary>Acceleration of dynamic bodies that use gravity, metres per second squared.</summary>
    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    /// <summary>Edge of the broad-phase grid's cells, metres; about the size of the colliders that move works well.</summary>
    public static float GridCellSize
    {
        get => S.Grid.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The grid cell size is a positive length.");
            }
            SyncAll();
            S.Grid.SetCellSize(value);
        }
    }

    /// <summary>Live colliders the world knows.</summary>
    public static int ColliderCount => S.Grid.Members.Count;

    internal static IReadOnlyList<Collider> LiveColliders => S.Grid.Members;

    /// <summary>Changes whenever a static solid (no body, not a trigger) comes, goes or moves: what agents walk round.</summary>
    internal static int StaticLayoutVersion => S.staticLayoutVersion;

    /// <summary>Says whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (land on each other, report triggers).</summary>
    public static void SetLayersCollide(int a, int b, bool collide)
    {
        var s = S;
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            s.LayerMatrix[a] |= 1u << b;
            s.LayerMatrix[b] |= 1u << a;
        }
        else
        {
            s.LayerMatrix[a] &= ~(1u << b);
            s.LayerMatrix[b] &= ~(1u << a);
        }
    }

    public static bool GetLayersCollide(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (S.LayerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>The nearest collider along a ray. Colliders the ray starts inside are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerHits triggers = TriggerHits.Ignore)
    {
        hit = default;
        if (!Ray.TryNormalize(direction, out var unit) || !(maxDistance >= 0f))
        {
            return false;
        }
        SyncAll();
        var visitor = new NearestHit(origin, unit, maxDistance, mask ?? LayerMask.Everything, triggers);
        S.Grid.WalkRay(origin, unit, maxDistance, ref visitor);
        hit = visitor.Hit;
        return visitor.Found;
    }

    /// <summary>The collider nearest to <paramref name="start"/> on the line to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out CastHit hit, LayerMask? mask = null, TriggerHits triggers = TriggerHits.Ignore)
    {
        var line = end - start;
        float length = line.Length();
        // Guards the division below; points that coincide, or a NaN length, count as no hit.
        if (!(length > 1e-7f))
        {
            hit = default;
            return false;
        }
        return Raycast(start, line / length, out hit, length, mask, triggers);
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<CastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerHits triggers = TriggerHits.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Ray.TryNormalize(direction, out var unit) || !(maxDistance >= 0f))
        {
            return 0;
        }
        SyncAll();
        var visitor = new AllHits(origin, unit, maxDistance, mask ?? LayerMask.Everything, triggers, results);
        S.Grid.WalkRay(origin, unit, maxDistance, ref visitor);
        // Few hits, usually nearly in order already.
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && Before(item, results[j]))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count;
    }

    /// <summary>The colliders overlapping or touching a sphere, in registration order, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? mask = null, TriggerHits triggers = TriggerHits.Ignore)
    {
        var s = S;
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius is a finite length of 0 or more.");
        }
        SyncAll();
        var sphere = WorldShape.Sphere(center, radius);
        var layers = mask ?? LayerMask.Everything;
        s.Grid.Query(sphere.Bounds, s.Nearby);
        for (int i = 0; i < s.Nearby.Count; i++)
        {
            var collider = s.Nearby[i];
            if (Accepts(collider, layers, triggers) && ShapeQueries.Overlaps(sphere, collider.shape))
            {
                int j = results.Count - 1;
                results.Add(collider);
                while (j >= 0 && results[j].serial > collider.serial)
                {
                    results[j + 1] = results[j];
                    j--;
                }
                results[j + 1] = collider;
            }
        }
        s.Nearby.Clear();
        return results.Count;
    }

    internal static void Simulate(float step)
    {
        var s = S;
        SyncAll();
        for (int i = 0; i < s.Bodies.Count; i++)
        {
            ApplyMoves(s.Bodies[i]);
        }
        SyncBodyColliders();
        for (int i = 0; i < s.Bodies.Count; i++)
        {
            var body = s.Bodies[i];
            if (!body.IsKinematic)
            {
                Integrate(body, step);
            }
        }
        SyncBodyColliders();
        FindTriggerContacts();
    }

    internal static void Register(Collider collider)
    {
        var s = S;
        if (collider.registered)
        {
            return;
        }
        collider.registered = true;
        collider.serial = ++s.nextSerial;
        collider.listIndex = s.Colliders.Count;
        s.Colliders.Add(collider);
        if (collider.listIndex == s.syncTransforms.Length)
        {
            Array.Resize(ref s.syncTransforms, s.syncTransforms.Length * 2);
            Array.Resize(ref s.syncVersions, s.syncVersions.Length * 2);
        }
        s.syncTransforms[collider.listIndex] = collider.Transform;
        Refresh(collider);
        s.Grid.Add(collider);
        ResolveBody(collider);
        NoteIfStaticSolid(s, collider);
    }

    private static void NoteIfStaticSolid(State s, Collider collider)
    {
        if (collider.body == null && !collider.IsTrigger)
        {
            s.staticLayoutVersion++;
        }
    }

    internal static void Unregister(Collider collider)
    {
        var s = S;
        if (!collider.registered)
        {
            return;
        }
        collider.registered = false;
        NoteIfStaticSolid(s, collider);
        s.Grid.Remove(collider);
        collider.body?.colliders.Remove(collider);
        collider.body = null;
        s.Colliders[collider.listIndex] = null;
        s.syncTransforms[collider.listIndex] = null;
        collider.listIndex = -1;
        s.holes++;
    }

    /// <summary>A live collider's size or centre changed; the next sync re-places it.</summary>
    internal static void ShapeChanged(Collider collider) => S.ShapeChanges.Add(collider);

    internal static void AddBody(RigidBody body)
    {
        var s = S;
        if (body.registered)
        {
            return;
        }
        body.registered = true;
        s.Bodies.Add(body);
        s.bodiesChanged = true;
    }

    internal static void RemoveBody(RigidBody body)
    {
        var s = S;
        if (!body.registered)
        {
            return;
        }
        body.registered = false;
        body.hasTargetPosition = false;
        body.hasTargetRotation = false;
        for (int i = 0; i < body.colliders.Count; i++)
        {
            body.colliders[i].body = null;
        }
        body.colliders.Clear();
        s.Bodies.Remove(body);
        s.bodiesChanged = true;
    }

    /// <summary>Brings every live collider's shape, body and grid cells up to date with its transform.</summary>
    internal static void SyncAll()
    {
        var s = S;
        if (s.holes > 0)
        {
            Compact();
        }
        if (s.bodiesChanged)
        {
            s.bodiesChanged = false;
            for (int i = 0; i < s.Colliders.Count; i++)
            {
                ResolveBody(s.Colliders[i]!);
            }
        }
        for (int i = 0; i < s.ShapeChanges.Count; i++)
        {
            var changed = s.ShapeChanges[i];
            if (changed.registered && changed.shapeDirty)
            {
                Refresh(changed);
                s.Grid.Update(changed);
                NoteIfStaticSolid(s, changed);
            }
        }
        s.ShapeChanges.Clear();
        var transforms = s.syncTransforms;
        var versions = s.syncVersions;
        int count = s.Colliders.Count;
        for (int i = 0; i < count; i++)
        {
            if (transforms[i]!.Version == versions[i])
            {
                continue;
            }
            var collider = s.Colliders[i]!;
            // A new parent may bring a different body.
            ResolveBody(collider);
            Refresh(collider);
            s.Grid.Update(collider);
            NoteIfStaticSolid(s, collider);
        }
    }

    private static void SyncBodyColliders()
    {
        var s = S;
        for (int i = 0; i < s.Bodies.Count; i++)
        {
            var colliders = s.Bodies[i].colliders;
            for (int j = 0; j < colliders.Count; j++)
            {
                var collider = colliders[j];
                if (collider.Transform.Version != collider.syncedVersion || collider.shapeDirty)
                {
                    Refresh(collider);
                    s.Grid.Update(collider);
                }
            }
        }
    }

    private static void Refresh(Collider collider)
    {
        collider.BuildShape(out collider.shape);
        // Read after the shape: building it cleans the transform, so any later change bumps the version again.
        collider.syncedVersion = collider.Transform.Version;
        S.syncVersions[collider.listIndex] = collider.syncedVersion;
        collider.shapeDirty = false;
    }

    private static void ResolveBody(Collider collider)
    {
        var nearest = collider.FindNearestBody();
        // A nearest body that is not registered gives null; the search does not go on to a body
        // further up.
        var body = nearest is { registered: true } ? nearest : null;
        if (body == collider.body)
        {
            return;
        }
        // Keeps collider.body and the body's collider list in step: out of the old list before
        // going into the new one.
        collider.body?.colliders.Remove(collider);
        collider.body = body;
        body?.colliders.Add(collider);
    }

    private static void Compact()
    {
        var s = S;
        int write = 0;
        for (int read = 0; read < s.Colliders.Count; read++)
        {
            var collider = s.Colliders[read];
            if (collider == null)
            {
                continue;
            }
            collider.listIndex = write;
            s.syncTransforms[write] = s.syncTransforms[read];
            s.syncVersions[write] = s.syncVersions[read];
            s.Colliders[write++] = collider;
        }
        Array.Clear(s.syncTransforms, write, s.Colliders.Count - write);
        s.Colliders.RemoveRange(write, s.Colliders.Count - write);
        s.holes = 0;
    }

    private static void ApplyMoves(RigidBody body)
    {
        // Either target may be set alone; the other part of the transform is then left as it is.
        if (!body.hasTargetPosition && !body.hasTargetRotation)
        {
            return;
        }
        var transform = body.Transform;
        if (body.hasTargetRotation)
        {
            transform.WorldRotation = body.targetRotation;
        }
        if (body.hasTargetPosition)
        {
            transform.Position = body.targetPosition;
        }
        // Each target is used once; without this the body would be put back there on every step.
        body.hasTargetPosition = false;
        body.hasTargetRotation = false;
    }

    /// <summary>
    /// Moves a dynamic body by its velocity and pushes it out of static solid colliders. The move is cut
    /// into sub-steps no longer than half the body's thinnest collider, so a fast body cannot pass through
    /// the ground between two steps. Dynamic bodies do not push each other: the game needs no body-body
    /// resolution, so they pass through one another.
    /// </summary>
    private static void Integrate(RigidBody body, float step)
    {
        var velocity = body.Velocity;
        if (body.UseGravity)
        {
            velocity += S.Gravity * step;
        }
        if (body.Drag > 0f)
        {
            velocity *= 1f / (1f + body.Drag * step);
        }
        var transform = body.Transform;
        var move = velocity * step;
        float thickness = SolidThickness(body);
        if (float.IsPositiveInfinity(thickness))
        {
            transform.Position += move;
            body.Velocity = velocity;
            return;
        }
        float reach = MathF.Max(thickness * 0.5f, 1e-3f);
        int substeps = (int)Math.Clamp(MathF.Ceiling(move.Length() / reach), 1f, MaxSubsteps);
        var part = move / substeps;
        for (int s = 0; s < substeps; s++)
        {
            transform.Position += part;
            for (int iteration = 0; iteration < ResolveIterations; iteration++)
            {
                if (!DeepestContact(body, Vector3.Zero, AnyContact, out var normal, out float depth))
                {
                    break;
                }
                transform.Position += normal * depth;
                // Keep sliding along the surface, but nothing more into it.
                float into = Vector3.Dot(velocity, normal);
                if (into < 0f)
                {
                    velocity -= normal * into;
                }
                float partInto = Vector3.Dot(part, normal);
                if (partInto < 0f)
                {
                    part -= normal * partInto;
                }
            }
        }
        body.Velocity = velocity;
    }

    // The shapes were synced just before; a move since changes where they are, not how thick.
    private static float SolidThickness(RigidBody body)
    {
        // Triggers do not count, so a body with nothing but triggers keeps infinity.
        float thickness = float.PositiveInfinity;
        var colliders = body.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].IsTrigger)
            {
                thickness = MathF.Min(thickness, colliders[i].shape.Thickness);
            }
        }
        return thickness;
    }

    /// <summary>
    /// The deepest overlap of the body's solid colliders, moved by <paramref name="offset"/> from their current
    /// transforms, with static solid colliders, among the contacts whose normal leans at least
    /// <paramref name="leastSideways"/> (the length of its horizontal part) off the vertical.
    /// </summary>
    internal static bool DeepestContact(RigidBody body, Vector3 offset, float leastSideways, out Vector3 normal, out float depth)
    {
        var s = S;
        normal = default;
        depth = 0f;
        bool found = false;
        float leastSidewaysSquared = leastSideways * MathF.Abs(leastSideways);
        var colliders = body.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var mine = colliders[i];
            if (mine.IsTrigger)
            {
                continue;
            }
            mine.BuildShape(out var shape);
            shape = shape.Moved(offset);
            int layer = mine.SceneObject.Layer;
            s.Grid.Query(shape.Bounds, s.Nearby);
            for (int j = 0; j < s.Nearby.Count; j++)
            {
                var other = s.Nearby[j];
                if (other.IsTrigger || other == mine || !IsStaticFor(other, body) || !LayersMeet(layer, other.SceneObject.Layer))
                {
                    continue;
                }
                float d = ShapeQueries.Contact(shape, other.shape, out var n);
                if (d > depth && n.X * n.X + n.Z * n.Z >= leastSidewaysSquared)
                {
                    depth = d;
                    normal = n;
                    found = true;
                }
            }
        }
        s.Nearby.Clear();
        return found;
    }

    /// <summary>Colliders without a body, or on a kinematic one, hold dynamic bodies up.</summary>
    private static bool IsStaticFor(Collider other, RigidBody body) =>
        other.body == null || (other.body != body && other.body.IsKinematic);

    /// <summary>
    /// Every overlapping pair with a trigger in it and a body on at least one side. Only colliders with a
    /// body look for partners, so the cost follows the bodies, not the static colliders.
    /// </summary>
    private static void FindTriggerContacts()
    {
        var s = S;
        TriggerContacts.BeginStep();
        for (int i = 0; i < s.Bodies.Count; i++)
        {
            var body = s.Bodies[i];
            var colliders = body.colliders;
            for (int j = 0; j < colliders.Count; j++)
            {
                var mine = colliders[j];
                int layer = mine.SceneObject.Layer;
                s.Grid.Query(mine.shape.Bounds, s.Nearby);
                for (int k = 0; k < s.Nearby.Count; k++)
                {
                    var other = s.Nearby[k];
                    if (other == mine || other.body == body || !(mine.IsTrigger || other.IsTrigger))
                    {
                        continue;
                    }
                    // A pair of two bodies' colliders is found from both sides; keep one.
                    if (other.body != null && other.serial < mine.serial)
                    {
                        continue;
                    }
                    if (LayersMeet(layer, other.SceneObject.Layer) && ShapeQueries.Overlaps(mine.shape, other.shape))
                    {
                        TriggerContacts.Touch(mine, other);
                    }
                }
            }
        }
        s.Nearby.Clear();
        TriggerContacts.FinishStep();
    }

    private static bool LayersMeet(int a, int b) => (S.LayerMatrix[a] & (1u << b)) != 0;

    /// <summary>
    /// The layer is read from the object at the time of the query, so a layer change needs no sync.
    /// </summary>
    private static bool Accepts(Collider collider, LayerMask mask, TriggerHits triggers) =>
        (triggers == TriggerHits.Collide || !collider.IsTrigger) && mask.Contains(collider.SceneObject.Layer);

    /// <summary>
    /// Serials break ties, which makes the order of hits repeatable.
    /// </summary>
    private static bool Before(CastHit a, CastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.serial < b.Collider.serial);

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers are 0..31.");
        }
    }

    /// <summary>
    /// All bits set: every layer meets every layer until SetLayersCollide says otherwise.
    /// </summary>
    private static uint[] NewLayerMatrix()
    {
        var matrix = new uint[32];
        Array.Fill(matrix, uint.MaxValue);
        return matrix;
    }

    /// <summary>
    /// Keeps the best hit so far and shortens its reach to it, so later colliders must be at least
    /// as near.
    /// </summary>
    private struct NearestHit : IRayVisitor
    {
        private readonly Vector3 origin;
        private readonly Vector3 direction;
        private readonly LayerMask mask;
        private readonly TriggerHits triggers;
        private float reach;

        public NearestHit(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, TriggerHits triggers)
        {
            this.origin = origin;
            this.direction = direction;
            this.mask = mask;
            this.triggers = triggers;
            reach = maxDistance;
            Hit = default;
            Found = false;
        }

        public CastHit Hit { get; private set; }

        public bool Found { get; private set; }

        public readonly float Reach => reach;

        public void Visit(Collider collider)
        {
            // Passing the current reach lets the shape test turn down anything beyond the best
            // hit.
            if (!Accepts(collider, mask, triggers) ||
                !ShapeQueries.Raycast(collider.shape, origin, direction, reach, out float distance, out var normal))
            {
                return;
            }
            // Equal distances go to the earlier registration, whichever the grid met first.
            if (Found && (distance > Hit.Distance || (distance == Hit.Distance && collider.serial > Hit.Collider.serial)))
            {
                return;
            }
            Hit = new CastHit(collider, origin + direction * distance, normal, distance);
            Found = true;
            // WalkRay reads this through Reach and stops once the next cell starts further away.
            reach = distance;
        }
    }

    /// <summary>
    /// Can be readonly because the hits go into the caller's list, not into the struct.
    /// </summary>
    private readonly struct AllHits : IRayVisitor
    {
        private readonly Vector3 origin;
        private readonly Vector3 direction;
        private readonly float maxDistance;
        private readonly LayerMask mask;
        private readonly TriggerHits triggers;
        private readonly List<CastHit> results;

        public AllHits(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, TriggerHits triggers, List<CastHit> results)
        {
            this.origin = origin;
            this.direction = direction;
            this.maxDistance = maxDistance;
            this.mask = mask;
            this.triggers = triggers;
            this.results = results;
        }

        /// <summary>
        /// Stays at the full length, since a hit does not rule out the colliders behind it.
        /// </summary>
        public float Reach => maxDistance;

        public void Visit(Collider collider)
        {
            if (Accepts(collider, mask, triggers) &&
                ShapeQueries.Raycast(collider.shape, origin, direction, maxDistance, out float distance, out var normal))
            {
                results.Add(new CastHit(collider, origin + direction * distance, normal, distance));
            }
        }
    }

    private sealed class State : IDisposable
    {
        public readonly List<Collider?> Colliders = new();
        public readonly List<Collider> ShapeChanges = new();
        public readonly List<RigidBody> Bodies = new();
        public readonly ColliderGrid Grid = new();
        public readonly List<Collider> Nearby = new();
        public readonly uint[] LayerMatrix = NewLayerMatrix();
        public Transform?[] syncTransforms = new Transform?[256];
        public int[] syncVersions = new int[256];
        public int holes;
        public int nextSerial;
        public int staticLayoutVersion;
        public bool bodiesChanged;
        public Vector3 Gravity = DefaultGravity;

        // Colliders and bodies may outlive the runtime (held by a test); they no longer count as registered.
        public void Dispose()
        {
            for (int i = 0; i < Colliders.Count; i++)
            {
                var collider = Colliders[i];
                if (collider != null)
                {
                    collider.registered = false;
                    collider.listIndex = -1;
                    collider.body = null;
                }
            }
            for (int i = 0; i < Bodies.Count; i++)
            {
                Bodies[i].registered = false;
                Bodies[i].colliders.Clear();
            }
        }
    }
}
