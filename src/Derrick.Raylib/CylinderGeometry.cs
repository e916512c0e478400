namespace Derrick.Raylib;

/// <summary>
/// Vertices of the unit cylinder in the drawing library's axes: diameter 1, height 2 along Y from -1 to +1,
/// with flat caps. The side is one band from cap to cap: a straight side gains nothing from more rows, and on
/// a software renderer every triangle costs (a field of barrels is mostly cylinders). Triangles wind
/// counter-clockwise seen from outside, the library's front faces.
/// </summary>
internal static class CylinderGeometry
{
    private const float Radius = 0.5f;

    public static ShapeGeometry Build(int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        int columns = slices + 1; // the seam is duplicated so texture coordinates can wrap
        // The side's two rings, then each cap's centre and its own ring (caps need their own normals).
        int vertexCount = 2 * columns + 2 * (1 + columns);
        var positions = new float[vertexCount * 3];
        var normals = new float[vertexCount * 3];
        var texCoords = new float[vertexCount * 2];
        int v = 0;

        void Add(float x, float y, float z, float nx, float ny, float nz, float u, float t)
        {
            positions[v * 3] = x;
            positions[v * 3 + 1] = y;
            positions[v * 3 + 2] = z;
            normals[v * 3] = nx;
            normals[v * 3 + 1] = ny;
            normals[v * 3 + 2] = nz;
            texCoords[v * 2] = u;
            texCoords[v * 2 + 1] = t;
            v++;
        }

        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (int column = 0; column < columns; column++)
            {
                var (sin, cos) = MathF.SinCos(column * MathF.Tau / slices);
                Add(cos * Radius, y, sin * Radius, cos, 0f, sin, (float)column / slices, y < 0f ? 1f : 0f);
            }
        }
        int bottomCentre = v;
        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(0f, y, 0f, 0f, y, 0f, 0.5f, 0.5f);
            for (int column = 0; column < columns; column++)
            {
                var (sin, cos) = MathF.SinCos(column * MathF.Tau / slices);
                Add(cos * Radius, y, sin * Radius, 0f, y, 0f, 0.5f + cos * 0.5f, 0.5f + sin * 0.5f);
            }
        }
        int topCentre = bottomCentre + 1 + columns;

        var indices = new ushort[slices * 12];
        int i = 0;
        for (int column = 0; column < slices; column++)
        {
            ShapeGeometry.AddQuad(indices, ref i, column, columns);
            // Seen from below, the bottom ring in that order turns counter-clockwise; the top one the other way.
            indices[i++] = (ushort)bottomCentre;
            indices[i++] = (ushort)(bottomCentre + 1 + column);
            indices[i++] = (ushort)(bottomCentre + 2 + column);
            indices[i++] = (ushort)topCentre;
            indices[i++] = (ushort)(topCentre + 2 + column);
            indices[i++] = (ushort)(topCentre + 1 + column);
        }
        return new ShapeGeometry(positions, normals, texCoords, indices);
    }
}
