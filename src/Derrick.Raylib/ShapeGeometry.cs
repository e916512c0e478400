namespace Derrick.Raylib;

/// <summary>A mesh built here rather than by the drawing library: flat arrays ready to upload, three floats a position or normal, two a texture coordinate.</summary>
internal sealed class ShapeGeometry
{
    public ShapeGeometry(float[] positions, float[] normals, float[] texCoords, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public float[] TexCoords { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
