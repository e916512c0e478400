using System.Numerics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Draws the scene's world labels where <see cref="WorldLabelLayout"/> placed them, each with its outline so it
/// reads against any ground. Labels lying on a surface are drawn there, in the camera's view, over the models in
/// front of them; labels turned to the camera are drawn flat on the screen over the scene, at the size and place
/// the layout gave them, and so never cut by a pallet, a stack or the machine they name.
/// </summary>
internal sealed class WorldLabelDrawer
{
    private readonly RichTextDrawer drawer;
    private readonly WorldLabelLayout layout = new();

    public WorldLabelDrawer(RichTextDrawer drawer)
    {
        this.drawer = drawer;
    }

    /// <summary>
    /// Lays the labels out for this frame and draws those lying on surfaces. Call inside the camera's 3D drawing,
    /// after the rest of the scene, once the canvases are up to date for the frame.
    /// </summary>
    public void DrawOnSurfaces(Camera camera)
    {
        layout.Update(camera, Clock.UnscaledDeltaTime);
        var placed = layout.Placed;
        bool drawing = false;
        for (int i = 0; i < placed.Length; i++)
        {
            ref readonly var label = ref placed[i];
            if (!label.OnSurface)
            {
                continue;
            }
            if (!drawing)
            {
                // Depth and culling state is not part of the batch: flush what was drawn under the old state first.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                drawing = true;
            }
            var transform = label.Label.Transform;
            var right = transform.TransformVector(Vector3.UnitX) * label.Scale;
            var down = transform.TransformVector(-Vector3.UnitY) * label.Scale;
            drawer.DrawOnSurface(
                label.Label.GetLayout(),
                AxisConversion.Point(transform.Position),
                AxisConversion.Direction(right),
                AxisConversion.Direction(down),
                Color.White.WithAlpha(label.Opacity),
                label.Label.OutlineColor,
                label.Outline);
        }
        if (drawing)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
    }

    /// <summary>Draws the labels turned to the camera flat on the screen; call after the 3D drawing, before the interface.</summary>
    public void DrawOnScreen(Vector2 pixelsPerWindowUnit)
    {
        var placed = layout.Placed;
        var right = new Vector3(1f / pixelsPerWindowUnit.X, 0f, 0f);
        var down = new Vector3(0f, 1f / pixelsPerWindowUnit.Y, 0f);
        for (int i = 0; i < placed.Length; i++)
        {
            ref readonly var label = ref placed[i];
            if (label.OnSurface)
            {
                continue;
            }
            var origin = ScreenConversion.ToWindow(label.Origin, pixelsPerWindowUnit);
            drawer.DrawOnSurface(
                label.Label.GetLayout(),
                new Vector3(origin, 0f),
                right * label.Scale,
                down * label.Scale,
                Color.White.WithAlpha(label.Opacity),
                label.Label.OutlineColor,
                label.Outline);
        }
    }
}
