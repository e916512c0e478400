using System.Numerics;
using Raylib_cs;
using Library = Raylib_cs.Raylib;

namespace Derrick.Raylib;

/// <summary>
/// Shows the engine's <see cref="Cursor"/> state in the window. A sprite cursor hides the system arrow and is drawn
/// at the mouse, its hotspot on the pointer, over everything else; the system arrow comes back when the cursor has
/// no sprite or its picture cannot be loaded. The library is told only when what it shows changes.
/// </summary>
internal sealed class CursorPresenter
{
    private readonly TextureCache textures;
    private bool? systemShown;

    public CursorPresenter(TextureCache textures)
    {
        this.textures = textures;
    }

    /// <summary>Shows or hides the system arrow; call before drawing the frame.</summary>
    public void Apply()
    {
        bool system = Cursor.Visible && !TryGetSprite(out _, out _);
        if (system == systemShown)
        {
            return;
        }
        if (system)
        {
            Library.ShowCursor();
        }
        else
        {
            Library.HideCursor();
        }
        systemShown = system;
    }

    /// <summary>Draws the sprite cursor, if there is one to show; call last in the frame.</summary>
    public void Draw()
    {
        if (!TryGetSprite(out var sprite, out var texture) || !Library.IsCursorOnScreen())
        {
            return;
        }
        // One sprite texel per window unit, as the system sizes its own cursors.
        var region = TextureCache.PixelRegion(sprite, texture);
        var topLeft = Library.GetMousePosition() - Cursor.Hotspot;
        var target = new Rectangle(topLeft.X, topLeft.Y, region.Width, region.Height);
        FlatQuad.Draw(texture, TextureCache.SampledRegion(sprite, texture), target, Color.White);
    }

    private bool TryGetSprite(out Sprite sprite, out Texture2D texture)
    {
        sprite = Cursor.Image!;
        texture = default;
        return Cursor.Visible && sprite != null && textures.TryGet(sprite.Image, out texture);
    }
}
