using System.Numerics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Draws the scene's world labels through the camera, farthest first, with a soft shadow so they read against
/// any ground. Labels are drawn over the scene, so the models they belong to (a pallet, a stack, the machine
/// itself) never cut them; nearer labels are drawn over farther ones, and they show from both sides. In a view
/// widened for a narrow window the labels grow by the square root of the widening, so they still read on a
/// picture in which the models shrank, without covering what they name. Call
/// inside the camera's 3D drawing, after the rest of the scene.
/// </summary>
internal sealed class WorldLabelDrawer
{
    private readonly RichTextDrawer drawer;
    private float[] depths = new float[64];
    private WorldLabel[] order = new WorldLabel[64];

    public WorldLabelDrawer(RichTextDrawer drawer)
    {
        this.drawer = drawer;
    }

    public void Draw(Camera camera)
    {
        var camTransform = camera.Transform;
        var eye = camTransform.Position;
        var forward = camTransform.Forward;
        int count = Gather(eye, forward, camera.NearClip);
        if (count == 0)
        {
            return;
        }
        Array.Sort(depths, order, 0, count);

        // Depth and culling state is not part of the batch: flush what was drawn under the old state first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var cameraRight = camTransform.Right;
        var cameraUp = camTransform.Up;
        float grow = MathF.Sqrt(camera.ViewWidening);
        for (int i = count - 1; i >= 0; i--)
        {
            var label = order[i];
            var transform = label.Transform;
            Vector3 right, down;
            if (label.FaceCamera)
            {
                var scale = transform.LossyScale;
                right = cameraRight * scale.X;
                down = -cameraUp * scale.Y;
            }
            else
            {
                right = transform.TransformVector(Vector3.UnitX);
                down = transform.TransformVector(-Vector3.UnitY);
            }
            drawer.DrawOnSurface(
                label.GetLayout(),
                AxisConversion.Point(transform.Position),
                AxisConversion.Direction(right * grow),
                AxisConversion.Direction(down * grow),
                tint: Color.White,
                shadow: true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The labels worth drawing, with their depth in front of the camera; returns how many.</summary>
    private int Gather(Vector3 eye, Vector3 forward, float near)
    {
        var labels = LabelRegistry.Labels;
        if (labels.Length > order.Length)
        {
            Array.Resize(ref order, labels.Length * 2);
            Array.Resize(ref depths, labels.Length * 2);
        }
        int count = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (!label.Visible || label.Text.Length == 0)
            {
                continue;
            }
            float depth = Vector3.Dot(label.Transform.Position - eye, forward);
            if (depth < near)
            {
                continue;
            }
            depths[count] = depth;
            order[count++] = label;
        }
        // Drop references to labels gathered in an earlier frame.
        Array.Clear(order, count, order.Length - count);
        return count;
    }
}
