using System.Numerics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Draws the canvases over the scene, lowest sort order first, each one's graphics in its draw-list order: images
/// as sprites or plain (optionally rounded) colour rectangles, texts through the rich-text drawer. Graphics inside
/// a clip are cut to it by the library's scissor. Screen pixels become window units only through
/// <see cref="ScreenConversion"/>. Allocates nothing per frame once every text has its layout.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    private readonly TextureCache textures;
    private readonly RichTextDrawer text;
    private readonly RoundedRectangles shapes = new();
    private bool scissoring;
    private AlignedRect scissor;

    public CanvasDrawer(TextureCache textures, RichTextDrawer text)
    {
        this.textures = textures;
        this.text = text;
    }

    /// <summary>
    /// Draws into the current frame, after the scene, as the canvases' last <see cref="CanvasRegistry.Update"/>
    /// left them; call between the library's begin and end of drawing.
    /// </summary>
    public void Draw(Vector2 pixelsPerWindowUnit)
    {
        var canvases = CanvasRegistry.Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            float scaleFactor = canvases[c].ScaleFactor;
            var items = canvases[c].DrawItems;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Color.A <= 0f)
                {
                    continue;
                }
                ClipTo(item, pixelsPerWindowUnit);
                switch (item.Graphic)
                {
                    case Image image:
                        DrawImage(image, item, scaleFactor, pixelsPerWindowUnit);
                        break;
                    case UIText uiText:
                        DrawText(uiText, item, scaleFactor, pixelsPerWindowUnit);
                        break;
                }
            }
        }
        EndClip();
    }

    public void Dispose() => shapes.Dispose();

    private void DrawImage(Image image, in GraphicDrawItem item, float scaleFactor, Vector2 pixelsPerWindowUnit)
    {
        image.GetDrawnArea(item.ScreenRect, out var area, out float spriteFrom, out float spriteTo);
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }
        var target = ScreenConversion.ToWindow(area, pixelsPerWindowUnit);
        var sprite = image.Sprite;
        if (sprite != null && textures.TryGet(sprite.Image, out var texture))
        {
            var region = TextureCache.SampledRegion(sprite, texture);
            var shown = new Rectangle(region.X + region.Width * spriteFrom, region.Y, region.Width * (spriteTo - spriteFrom), region.Height);
            FlatQuad.Draw(texture, shown, target, item.Color);
            return;
        }
        // No sprite, or one whose picture is missing: a plain card in the image's colour says more than nothing.
        shapes.Draw(target, image.CornerRadius * scaleFactor / pixelsPerWindowUnit.X, item.Color);
    }

    private void DrawText(UIText uiText, in GraphicDrawItem item, float scaleFactor, Vector2 pixelsPerWindowUnit)
    {
        if (uiText.Text.Length == 0)
        {
            return;
        }
        var layout = uiText.GetLayout(item.ScreenRect.Size, scaleFactor);
        var box = ScreenConversion.ToWindow(item.ScreenRect, pixelsPerWindowUnit);
        // The layout holds the text's own colour; what the tint and the groups' alpha add is multiplied in here.
        var tint = uiText.Tint;
        text.DrawOnSurface(
            layout,
            new Vector3(box.X, box.Y, 0f),
            new Vector3(1f / pixelsPerWindowUnit.X, 0f, 0f),
            new Vector3(0f, 1f / pixelsPerWindowUnit.Y, 0f),
            tint with { A = item.Color.A });
    }

    private void ClipTo(in GraphicDrawItem item, Vector2 pixelsPerWindowUnit)
    {
        if (!item.IsClipped)
        {
            EndClip();
            return;
        }
        if (scissoring && item.ClipRect == scissor)
        {
            return;
        }
        scissoring = true;
        scissor = item.ClipRect;
        var window = ScreenConversion.ToWindow(item.ClipRect, pixelsPerWindowUnit);
        // Each edge to the nearest whole unit, so clips that meet leave neither a gap nor an overlap.
        int left = (int)MathF.Round(window.X), top = (int)MathF.Round(window.Y);
        int right = (int)MathF.Round(window.X + window.Width), bottom = (int)MathF.Round(window.Y + window.Height);
        // The library flushes what was drawn under the old clip before it sets the new one.
        Raylib_cs.Raylib.BeginScissorMode(left, top, right - left, bottom - top);
    }

    private void EndClip()
    {
        if (scissoring)
        {
            Raylib_cs.Raylib.EndScissorMode();
            scissoring = false;
        }
    }
}
