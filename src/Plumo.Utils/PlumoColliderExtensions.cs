using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Fits a box, sphere or capsule collider around what its object and children draw or collide with. The fitted
/// collider itself is left out of what it encloses, so fitting again does not keep the old size.
/// </summary>
public static class PlumoColliderExtensions
{
    public static void AutosizeCollider(this Collider collider) => collider.AutosizeColliderToBounds(ChildBounds(collider, meshes: true, colliders: true));

    public static void AutosizeColliderOnlyMeshes(this Collider collider) => collider.AutosizeColliderToBounds(ChildBounds(collider, meshes: true, colliders: false));

    public static void AutosizeColliderOnlyColliders(this Collider collider) => collider.AutosizeColliderToBounds(ChildBounds(collider, meshes: false, colliders: true));

    /// <summary>Fits the collider to the box enclosing <paramref name="list"/>; a zero box at the world origin when it is empty.</summary>
    public static void AutosizeColliderToBounds(this Collider collider, IReadOnlyList<Bounds> list)
    {
        var enclosing = new Bounds(Vector3.Zero, Vector3.Zero);
        bool any = false;
        foreach (var bounds in list)
        {
            WorldBounds.Include(ref enclosing, ref any, bounds);
        }
        var center = enclosing.Center - collider.Transform.Position;
        var extents = enclosing.Extents;
        switch (collider)
        {
            case BoxCollider box:
                box.Center = center;
                box.Size = enclosing.Size;
                break;
            case SphereCollider sphere:
                sphere.Center = center;
                sphere.Radius = MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
                break;
            case CapsuleCollider capsule:
                capsule.Center = center;
                capsule.Height = enclosing.Size.Y;
                capsule.Radius = MathF.Max(extents.X, extents.Z);
                break;
        }
    }

    private static List<Bounds> ChildBounds(Collider collider, bool meshes, bool colliders)
    {
        var found = new List<Bounds>();
        if (meshes)
        {
            foreach (var renderer in collider.GetComponentsInChildren<MeshRenderer>())
            {
                found.Add(renderer.Bounds);
            }
        }
        if (colliders)
        {
            foreach (var other in collider.GetComponentsInChildren<Collider>())
            {
                if (other != collider)
                {
                    found.Add(other.Bounds);
                }
            }
        }
        return found;
    }
}
