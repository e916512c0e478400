using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The unit meshes of every <see cref="MeshShape"/>, made once on the GPU when the window opens, each centred
/// as <see cref="MeshShape"/> documents; and the unit quad that sprites, billboards and shadows are drawn on.
/// The round shapes come in a coarser version too, for when they are small on screen: there their facets
/// are a pixel or less, and on a software renderer every triangle costs.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    // The shapes by number, then the coarse versions at the shape's number plus ShapeCount.
    private readonly Mesh[] meshes;
    private bool disposed;

    public ShapeMeshes()
    {
        meshes = new Mesh[ShapeCount * 2];

        meshes[(int)MeshShape.Box] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshShape.Sphere] = Raylib_cs.Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)MeshShape.Cylinder] = Upload(CylinderGeometry.Build());
        meshes[(int)MeshShape.Capsule] = Upload(CapsuleGeometry.Build());
        meshes[(int)MeshShape.Plane] = Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1);
        meshes[ShapeCount + (int)MeshShape.Sphere] = Raylib_cs.Raylib.GenMeshSphere(0.5f, 8, 12);
        meshes[ShapeCount + (int)MeshShape.Capsule] = Upload(CapsuleGeometry.Build(slices: 12, ringsPerCap: 4));
        Quad = UploadQuad();
    }

    /// <summary>
    /// 1 × 1 on the library's XY plane, centred, facing the library's +Z (our -Z: towards a camera in front of
    /// an object looking along its forward). Texture coordinates run from (0, 0) at the top-left corner.
    /// </summary>
    public Mesh Quad { get; }

    public Mesh this[MeshShape shape] => meshes[(int)shape];

    /// <summary>The slot that names <see cref="Quad"/> where the shapes are named by their number.</summary>
    public const int QuadSlot = -1;

    /// <summary>The slot of a shape's mesh: its coarse version when <paramref name="small"/> and it has one.</summary>
    public static int Slot(MeshShape shape, bool small) =>
        small && shape is MeshShape.Sphere or MeshShape.Capsule ? ShapeCount + (int)shape : (int)shape;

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
                continue; // shapes without a coarse version
            }
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }
        Raylib_cs.Raylib.UnloadMesh(Quad);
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
