using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The unit meshes of every <see cref="MeshShape"/>, made once on the GPU when the window opens, each with the
/// offset that centres it as <see cref="MeshShape"/> documents; and the unit quad that sprites, billboards and
/// shadows are drawn on.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[] meshes;
    // The library's cylinder stands on its base (y from 0 to 2); ours is centred.
    private static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0f, -1f, 0f);

    private bool disposed;

    public ShapeMeshes()
    {
        int count = Enum.GetValues<MeshShape>().Length;
        meshes = new Mesh[count];

        meshes[(int)MeshShape.Box] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshShape.Sphere] = Raylib_cs.Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)MeshShape.Cylinder] = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 2f, 24);
        var capsule = CapsuleGeometry.Build();
        meshes[(int)MeshShape.Capsule] = Upload(capsule.Positions, capsule.Normals, capsule.TexCoords, capsule.Indices);
        meshes[(int)MeshShape.Plane] = Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1);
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

    /// <summary>A shape by its number, or the quad at <see cref="QuadSlot"/>.</summary>
    public Mesh InSlot(int slot) => slot == QuadSlot ? Quad : meshes[slot];

    /// <summary>Applied before the object's transform, in the library's axes.</summary>
    public static Matrix4x4 Offset(MeshShape shape) => shape == MeshShape.Cylinder ? CylinderOffset : Matrix4x4.Identity;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var mesh in meshes)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }
        Raylib_cs.Raylib.UnloadMesh(Quad);
    }

    private static Mesh UploadQuad() => Upload(
        [-0.5f, 0.5f, 0f, 0.5f, 0.5f, 0f, 0.5f, -0.5f, 0f, -0.5f, -0.5f, 0f],
        [0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f],
        [0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f],
        // Top-left, bottom-left, bottom-right and top-left, bottom-right, top-right: counter-clockwise from +Z.
        [0, 3, 2, 0, 2, 1]);

    private static Mesh Upload(float[] positions, float[] normals, float[] texCoords, ushort[] indices)
    {
        // The library frees these buffers in UnloadMesh, so they come from its allocator.
        var mesh = new Mesh
        {
            VertexCount = positions.Length / 3,
            TriangleCount = indices.Length / 3,
            Vertices = Copy(positions),
            Normals = Copy(normals),
            TexCoords = Copy(texCoords),
            Indices = Copy(indices),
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
