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

    /// <summary>
    /// The two triangles between vertex <paramref name="a"/> and its neighbours along a ring and one ring up
    /// (<paramref name="columns"/> further on), written at <paramref name="i"/>. Longitude runs from +X towards +Z,
    /// so (a, c, b) and (a, d, c) turn counter-clockwise seen from outside.
    /// </summary>
    public static void AddQuad(ushort[] indices, ref int i, int a, int columns)
    {
        ushort b = (ushort)(a + 1);
        ushort d = (ushort)(a + columns);
        ushort c = (ushort)(d + 1);
        indices[i++] = (ushort)a;
        indices[i++] = c;
        indices[i++] = b;
        indices[i++] = (ushort)a;
        indices[i++] = d;
        indices[i++] = c;
    }
}
