namespace Derrick.Raylib;

/// <summary>
/// Vertices of the unit capsule in the drawing library's axes (the library has no capsule of its own):
/// diameter 1, height 2 along Y from -1 to +1, two half-spheres joined by a cylinder. Triangles wind
/// counter-clockwise seen from outside, the library's front faces.
/// </summary>
internal static class CapsuleGeometry
{
    public static ShapeGeometry Build(int slices, int ringsPerCap)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(ringsPerCap, 1);
        const float radius = 0.5f;
        const float halfStraight = 0.5f;

        // Profile rings bottom to top: the lower cap from its pole to its equator, then the upper cap from its
        // equator to its pole. The two equators at y = -0.5 and +0.5 bound the straight part.
        int rings = 2 * (ringsPerCap + 1);
        int columns = slices + 1; // the seam is duplicated so texture coordinates can wrap
        var positions = new float[rings * columns * 3];
        var normals = new float[rings * columns * 3];
        var texCoords = new float[rings * columns * 2];
        int v = 0;
        for (int ring = 0; ring < rings; ring++)
        {
            bool upper = ring > ringsPerCap;
            int step = upper ? ring - (ringsPerCap + 1) : ring;
            // Latitude: -90..0 degrees on the lower cap, 0..90 on the upper.
            float latitude = (upper ? step : step - ringsPerCap) * (MathF.PI / 2f) / ringsPerCap;
            var (sinLat, cosLat) = MathF.SinCos(latitude);
            float centreY = upper ? halfStraight : -halfStraight;
            for (int column = 0; column < columns; column++)
            {
                float longitude = column * MathF.Tau / slices;
                var (sinLon, cosLon) = MathF.SinCos(longitude);
                float nx = cosLat * cosLon, ny = sinLat, nz = cosLat * sinLon;
                positions[v * 3] = nx * radius;
                positions[v * 3 + 1] = centreY + ny * radius;
                positions[v * 3 + 2] = nz * radius;
                normals[v * 3] = nx;
                normals[v * 3 + 1] = ny;
                normals[v * 3 + 2] = nz;
                texCoords[v * 2] = (float)column / slices;
                texCoords[v * 2 + 1] = (float)ring / (rings - 1);
                v++;
            }
        }

        var indices = new ushort[(rings - 1) * slices * 6];
        int i = 0;
        for (int ring = 0; ring < rings - 1; ring++)
        {
            for (int column = 0; column < slices; column++)
            {
                ShapeGeometry.AddQuad(indices, ref i, ring * columns + column, columns);
            }
        }
        return new ShapeGeometry(positions, normals, texCoords, indices);
    }
}
