/*
 * Checks the arithmetic between the engine's axes and the drawing library's without opening a
 * window. World points go through the backend's matrices in ToPixel and must land where the
 * camera's own projection puts them, screen rectangles must arrive flipped and scaled, and
 * transforms must agree on both sides of the mirrored axis. The built shapes are checked triangle
 * by triangle for size and facing.
 */
using System.Numerics;

namespace Derrick.Raylib.Tests;

/// <summary>The backend's matrices, checked without a window.</summary>
public sealed class DrawingConversionTests
{
    [Fact]
    public void The_drawing_pipeline_puts_points_where_the_camera_says_they_are()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;

        // Looking down +Z from the origin: +X is right, +Y is up, in the drawing library's clip space too.
        Assert.True(ToPixel(camera, new Vector3(3f, 0f, 10f)).X > Screen.Width / 2f);
        Assert.True(ToPixel(camera, new Vector3(0f, 3f, 10f)).Y > Screen.Height / 2f);

        // Raised and tilted, so that errors hidden by a camera at the origin, such as a wrong
        // order of rotation and translation, show up.
        camera.Transform.Position = new Vector3(0f, 30f, -31f);
        camera.Transform.LookAt(new Vector3(2f, 0f, 1f));
        foreach (var point in new[] { new Vector3(0f, 0f, 0f), new Vector3(-12f, 3f, -5f), new Vector3(13f, 0.5f, 9f), new Vector3(-8f, 11f, 7f) })
        {
            var expected = camera.WorldToScreenPoint(point);
            var drawn = ToPixel(camera, point);
            Assert.Equal(expected.X, drawn.X, 0.05f);
            Assert.Equal(expected.Y, drawn.Y, 0.05f);
        }

        // A portrait window widens the drawn view just as the camera says.
        camera.MinimumAspect = 16f / 9f;
        // 540 by 960 is an aspect of 0.5625, far below the minimum of 16 to 9, so the drawn field
        // of view has to differ from the one set on the camera.
        Screen.SetSize(540, 960);
        foreach (var point in new[] { new Vector3(-12f, 3f, -5f), new Vector3(13f, 0.5f, 9f) })
        {
            var expected = camera.WorldToScreenPoint(point);
            var drawn = ToPixel(camera, point);
            Assert.Equal(expected.X, drawn.X, 0.05f);
            Assert.Equal(expected.Y, drawn.Y, 0.05f);
        }
        // The size is static, so it is put back before the checks that follow.
        Screen.ResetToDefault();

        // Depth runs -1 at the near plane to +1 at the far plane, nearer points smaller.
        Assert.Equal(-1f, ToPixel(camera, camera.Transform.Position + camera.Transform.Forward * camera.NearClip).Z, 1e-3f);
        Assert.Equal(1f, ToPixel(camera, camera.Transform.Position + camera.Transform.Forward * camera.FarClip).Z, 1e-3f);
        // The camera stands at z = -31, so the point at -10 is the nearer one.
        Assert.True(ToPixel(camera, new Vector3(0f, 0f, -10f)).Z < ToPixel(camera, new Vector3(0f, 0f, 10f)).Z);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(1.5f, 1.25f)]
    public void Screen_rectangles_reach_the_window_flipped_and_in_window_units(float pixelsPerUnitX, float pixelsPerUnitY)
    {
        using var host = new HeadlessHost();
        var density = new Vector2(pixelsPerUnitX, pixelsPerUnitY);
        var screenPoint = new Vector2(300f, 100f);
        // Compared without a tolerance: there and back must give the very same point at these
        // densities.
        Assert.Equal(screenPoint, ScreenConversion.FromWindow(ScreenConversion.ToWindow(screenPoint, density), density));

        // 10 pixels from the bottom-left, 200 × 50: its top edge is Height - 60 pixels below the window's top.
        var window = ScreenConversion.ToWindow(new AlignedRect(10f, 10f, 200f, 50f), density);
        // Sizes are divided by the density: at 2 pixels per unit, x = 10 becomes 5 and the width
        // of 200 becomes 100.
        Assert.Equal(10f / pixelsPerUnitX, window.X, 1e-4f);
        Assert.Equal((Screen.Height - 60f) / pixelsPerUnitY, window.Y, 1e-4f);
        Assert.Equal(200f / pixelsPerUnitX, window.Width, 1e-4f);
        Assert.Equal(50f / pixelsPerUnitY, window.Height, 1e-4f);
    }

    [Fact]
    public void Transforms_cross_the_mirror_without_flipping_triangles()
    {
        var transforms = new[]
        {
            Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(30f, -70f, 12f)) * Matrix4x4.CreateTranslation(4f, -2f, 9f),
            Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(0f, 90f, 0f)),
            Matrix4x4.CreateTranslation(0f, 0f, 5f),
        };
        foreach (var ours in transforms)
        {
            var drawing = AxisConversion.Transform(ours);
            // A mirror applied on one side only would change the determinant's sign and with it
            // the winding of the triangles.
            Assert.Equal(MathF.Sign(ours.GetDeterminant()), MathF.Sign(drawing.GetDeterminant()));
            foreach (var p in new[] { Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(-4f, 0.5f, -7f) })
            {
                // Converting the point and then transforming it must equal transforming first and
                // converting afterwards.
                var viaDrawing = Vector3.Transform(AxisConversion.Point(p), drawing);
                var viaOurs = AxisConversion.Point(Vector3.Transform(p, ours));
                Assert.True(Vector3.Distance(viaOurs, viaDrawing) < 1e-4f, $"{p}: {viaOurs} vs {viaDrawing}");
            }
        }
    }

    public static TheoryData<string> BuiltShapes => new() { "capsule", "cylinder" };

    [Theory]
    [MemberData(nameof(BuiltShapes))]
    public void The_built_shapes_are_unit_sized_closed_and_face_outwards(string shape)
    {
        // Any name other than "capsule" builds the cylinder, so a new shape in the list needs its
        // own case here.
        var geometry = shape == "capsule" ? CapsuleGeometry.Build(slices: 24, ringsPerCap: 8) : CylinderGeometry.Build(slices: 24);
        var p = geometry.Positions;
        var n = geometry.Normals;

        float minY = float.MaxValue, maxY = float.MinValue, maxRadius = 0f;
        for (int v = 0; v < geometry.VertexCount; v++)
        {
            var position = new Vector3(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]);
            minY = MathF.Min(minY, position.Y);
            maxY = MathF.Max(maxY, position.Y);
            // Measured around the Y axis, leaving height out: the shapes are 2 high and 1 across.
            maxRadius = MathF.Max(maxRadius, MathF.Sqrt(position.X * position.X + position.Z * position.Z));
            Assert.Equal(1f, new Vector3(n[v * 3], n[v * 3 + 1], n[v * 3 + 2]).Length(), 1e-4f);
        }
        Assert.Equal(-1f, minY, 1e-5f);
        Assert.Equal(1f, maxY, 1e-5f);
        Assert.Equal(0.5f, maxRadius, 1e-5f);

        int checkedTriangles = 0;
        for (int t = 0; t < geometry.TriangleCount; t++)
        {
            var corners = new Vector3[3];
            var normal = Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                int index = geometry.Indices[t * 3 + k];
                Assert.InRange(index, 0, geometry.VertexCount - 1);
                corners[k] = new Vector3(p[index * 3], p[index * 3 + 1], p[index * 3 + 2]);
                // The sum of the three vertex normals serves as the outward direction. Only the
                // sign of the dot product matters, so it is not normalised.
                normal += new Vector3(n[index * 3], n[index * 3 + 1], n[index * 3 + 2]);
            }
            var face = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
            // The cross product's length is twice the triangle's area; close to zero its direction
            // means nothing.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the capsule's slivers at the poles have no area
            }
            // Counter-clockwise seen from outside, in the library's right-handed axes: the cross product points out.
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {t} faces inwards");
            checkedTriangles++;
        }
        // Keeps the skip above from hiding a broken mesh: more than nine in ten triangles must
        // really have been checked.
        Assert.True(checkedTriangles > geometry.TriangleCount * 0.9);
    }

    /// <summary>Screen pixel (bottom-left origin) and depth of a world point through the backend's matrices.</summary>
    private static Vector3 ToPixel(Camera camera, Vector3 world)
    {
        var projection = DrawingProjection.Perspective(camera.DrawnFieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip);
        // Vectors multiply from the left, so the view is applied before the projection, after the
        // point has crossed into the library's axes.
        var clip = Vector4.Transform(new Vector4(AxisConversion.Point(world), 1f), DrawingProjection.View(camera) * projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Maps -1..1 to pixels, so 0 becomes half the width; depth is passed on unscaled.
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (ndc.Y + 1f) * 0.5f * Screen.Height, ndc.Z);
    }
}
