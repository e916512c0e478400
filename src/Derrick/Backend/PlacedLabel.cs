using System.Numerics;

namespace Derrick.Backend;

/// <summary>One world label as the layout placed it for this frame.</summary>
/// <param name="Label">The label, whose <see cref="WorldLabel.GetLayout"/> gives the glyphs.</param>
/// <param name="ScreenRect">
/// The screen pixels (bottom-left origin, Y up) its glyphs and outline take, with half the gap kept between
/// labels on every side: no two placed labels' rectangles overlap.
/// </param>
/// <param name="Origin">
/// Facing the camera: where on the screen (pixels, bottom-left origin) the layout's origin (the label's position,
/// moved aside if it was) is drawn. On a surface: unused, the label is drawn at its position in the world.
/// </param>
/// <param name="Scale">
/// Facing the camera: screen pixels per unit of the layout. On a surface: how many times its own size it is
/// drawn, to reach its minimum size on the screen.
/// </param>
/// <param name="Outline">The outline's width in units of the layout, as drawn.</param>
/// <param name="Opacity">How far it has faded in, 0 to 1.</param>
public readonly record struct PlacedLabel(WorldLabel Label, AlignedRect ScreenRect, Vector2 Origin, float Scale, float Outline, float Opacity)
{
    public bool OnSurface => !Label.FaceCamera;
}
