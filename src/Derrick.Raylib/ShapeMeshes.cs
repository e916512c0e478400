using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The unit meshes of every <see cref="MeshShape"/>, made once on the GPU when the window opens, each with the
/// offset that centres it as <see cref="MeshShape"/> documents.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[] meshes;
    private readonly Matrix4x4[] offsets;
    private bool disposed;

    public ShapeMeshes()
    {
        int count = Enum.GetValues<MeshShape>().Length;
        meshes = new Mesh[count];
        offsets = new Matrix4x4[count];
        Array.Fill(offsets, Matrix4x4.Identity);

        meshes[(int)MeshShape.Box] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshShape.Sphere] = Raylib_cs.Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)MeshShape.Cylinder] = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 2f, 24);
        // The library's cylinder stands on its base (y from 0 to 2); ours is centred.
        offsets[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
        meshes[(int)MeshShape.Capsule] = Upload(CapsuleGeometry.Build());
        meshes[(int)MeshShape.Plane] = Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1);
    }

    public Mesh this[MeshShape shape] => meshes[(int)shape];

    /// <summary>Applied before the object's transform, in the library's axes.</summary>
    public Matrix4x4 Offset(MeshShape shape) => offsets[(int)shape];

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
    }

    private static Mesh Upload(CapsuleGeometry geometry)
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
