using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The unit meshes of every <see cref="MeshShape"/>, made once on the GPU when the window opens, each centred
/// as <see cref="MeshShape"/> documents; and the unit quad that sprites, billboards and shadows are drawn on.
/// The round shapes come in three cuts (<see cref="ShapeDetail"/>), chosen by how large they show: on a
/// software renderer every triangle costs, and facets finer than a pixel or two are never seen.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    private static readonly int DetailCount = Enum.GetValues<ShapeDetail>().Length;

    // The shapes by number at the fine cut, then each further cut ShapeCount on; flat shapes have only the first.
    private readonly Mesh[] meshes;
    private bool disposed;

    public ShapeMeshes()
    {
        meshes = new Mesh[ShapeCount * DetailCount];

        meshes[(int)MeshShape.Box] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshShape.Plane] = Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1);
        Round(ShapeDetail.Fine, Raylib_cs.Raylib.GenMeshSphere(0.5f, 16, 24), CylinderGeometry.Build(24), CapsuleGeometry.Build(24, 8));
        Round(ShapeDetail.Medium, Raylib_cs.Raylib.GenMeshSphere(0.5f, 8, 12), CylinderGeometry.Build(12), CapsuleGeometry.Build(12, 4));
        Round(ShapeDetail.Coarse, Raylib_cs.Raylib.GenMeshSphere(0.5f, 4, 6), CylinderGeometry.Build(8), CapsuleGeometry.Build(6, 1));
        Quad = UploadQuad();
    }

    /// <summary>
    /// 1 × 1 on the library's XY plane, centred, facing the library's +Z (our -Z: towards a camera in front of
    /// an object looking along its forward). Texture coordinates run from (0, 0) at the top-left corner.
    /// </summary>
    public Mesh Quad { get; }

    /// <summary>The slot that names <see cref="Quad"/> where the shapes are named by their number.</summary>
    public const int QuadSlot = -1;

    /// <summary>The slot of a shape's mesh at a cut; flat shapes have one mesh at every cut.</summary>
    public static int Slot(MeshShape shape, ShapeDetail detail) =>
        IsRound(shape) ? (int)detail * ShapeCount + (int)shape : (int)shape;

    /// <summary>Whether the slot holds a round shape's full mesh, whose shading is worth working out per pixel.</summary>
    public static bool IsFineRound(int slot) => slot >= 0 && slot < ShapeCount && IsRound((MeshShape)slot);

    public static bool IsRound(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;

    /// <summary>A mesh by its <see cref="Slot"/>, or the quad at <see cref="QuadSlot"/>.</summary>
    public Mesh InSlot(int slot) => slot == QuadSlot ? Quad : meshes[slot];

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var mesh in meshes)
        {
            if (mesh.VaoId == 0)
            {
                continue; // flat shapes have no further cuts
            }
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }
        Raylib_cs.Raylib.UnloadMesh(Quad);
    }

    private void Round(ShapeDetail detail, Mesh sphere, ShapeGeometry cylinder, ShapeGeometry capsule)
    {
        int first = (int)detail * ShapeCount;
        meshes[first + (int)MeshShape.Sphere] = sphere;
        meshes[first + (int)MeshShape.Cylinder] = Upload(cylinder);
        meshes[first + (int)MeshShape.Capsule] = Upload(capsule);
    }

    private static Mesh UploadQuad() => Upload(new ShapeGeometry(
        [-0.5f, 0.5f, 0f, 0.5f, 0.5f, 0f, 0.5f, -0.5f, 0f, -0.5f, -0.5f, 0f],
        [0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f],
        [0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f],
        // Top-left, bottom-left, bottom-right and top-left, bottom-right, top-right: counter-clockwise from +Z.
        [0, 3, 2, 0, 2, 1]));

    private static Mesh Upload(ShapeGeometry geometry)
    {
        // The library frees these buffers in UnloadMesh, so they come from its allocator.
        var mesh = new Mesh
        {
            VertexCount = geometry.VertexCount,
            TriangleCount = geometry.TriangleCount,
            Vertices = Copy(geometry.Positions),
            Normals = Copy(geometry.Normals),
            TexCoords = Copy(geometry.TexCoords),
            Indices = Copy(geometry.Indices),
        };
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static T* Copy<T>(T[] source) where T : unmanaged
    {
        var target = (T*)Raylib_cs.Raylib.MemAlloc((uint)(source.Length * sizeof(T)));
        source.AsSpan().CopyTo(new Span<T>(target, source.Length));
        return target;
    }
}
