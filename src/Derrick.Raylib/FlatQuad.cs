using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// One textured quad into the library's batch: text glyphs, UI images and the cursor are all drawn this way, so
/// quads that share a texture go to the GPU together.
/// </summary>
internal static class FlatQuad
{
    /// <summary>
    /// Draws <paramref name="source"/> (texels from the texture's top-left) over the quad spanned from
    /// <paramref name="topLeft"/> by <paramref name="width"/> and <paramref name="height"/>.
    /// </summary>
    public static void Draw(Texture2D texture, Rectangle source, Vector3 topLeft, Vector3 width, Vector3 height, Color color)
    {
        float w = texture.Width, h = texture.Height;
        Draw(texture.Id, new Vector4(source.X / w, source.Y / h, (source.X + source.Width) / w, (source.Y + source.Height) / h), topLeft, width, height, color);
    }

    /// <summary>The same with texture coordinates given as (left, top, right, bottom) in 0..1.</summary>
    public static void Draw(uint textureId, Vector4 uv, Vector3 topLeft, Vector3 width, Vector3 height, Color color)
    {
        var bottomLeft = topLeft + height;
        var bottomRight = bottomLeft + width;
        var topRight = topLeft + width;

        // Corners top-left, bottom-left, bottom-right, top-right: the library's own winding.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.RByte, color.GByte, color.BByte, color.AByte);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad flat on the screen, in window units from the top-left.</summary>
    public static void Draw(Texture2D texture, Rectangle source, Rectangle target, Color color) =>
        Draw(texture, source, new Vector3(target.X, target.Y, 0f), new Vector3(target.Width, 0f, 0f), new Vector3(0f, target.Height, 0f), color);
}
