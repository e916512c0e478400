/*
 * Checks the geometry of SpriteRenderer: the size it takes from a sprite, the centre it derives
 * from pivot and flips, and the bounds that follow from the object's pose. Natural size comes from
 * the sprite's region or, where that is zero, from the image file, divided by pixels per unit.
 * Tests that need an image size write just a PNG header into a temporary content root before
 * opening the host.
 */
using System.Buffers.Binary;
using System.Numerics;
using Derrick;

namespace Crudemont.Tests.Rendering;

public sealed class SpriteRendererTests
{
    /// <summary>
    /// Zero is resolved for each axis by itself. In the last row the width falls back to the image,
    /// 256 / 128 = 2, while the height uses the region, 32 / 128 = 0.25.
    /// </summary>
    [Theory]
    // region (0 = the whole image), pixels per unit -> size in local units
    [InlineData(0, 0, 100f, 2.56f, 1.28f)]
    [InlineData(64, 32, 64f, 1f, 0.5f)]
    [InlineData(0, 32, 128f, 2f, 0.25f)]
    public void The_size_comes_from_the_sprites_pixels_until_one_is_set(int width, int height, float pixelsPerUnit, float expectedWidth, float expectedHeight)
    {
        using var content = new TempDirectory();
        WritePngHeader(content.File("Banner.png"), 256, 128);
        using var host = new HeadlessHost(contentRoot: content.Path);
        var renderer = new SceneObject("banner").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite { Image = "Banner.png", Width = width, Height = height, PixelsPerUnit = pixelsPerUnit };

        Assert.Equal(new Vector2(expectedWidth, expectedHeight), renderer.Size);

        // Only the height is meant to change, so the natural width is read and written back with
        // it.
        renderer.Size = new Vector2(renderer.Size.X, 1.4f);
        Assert.Equal(new Vector2(expectedWidth, 1.4f), renderer.Size);
        // A zero size removes the override and brings the natural size back, whereas a negative
        // one is refused.
        renderer.Size = Vector2.Zero;
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), renderer.Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Size = new Vector2(-1f, 1f));
    }

    [Fact]
    public void A_sprite_whose_image_is_missing_has_no_size_and_is_reported_once()
    {
        using var content = new TempDirectory();
        using var host = new HeadlessHost(contentRoot: content.Path);
        using var log = new LogCapture();
        var renderer = new SceneObject("ghost").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite { Image = "Sprites/Nowhere.png" };

        Assert.Equal(Vector2.Zero, renderer.Size);
        // Size and NaturalSize both need the missing image, yet the log may hold one problem for
        // it.
        Assert.Equal(Vector2.Zero, renderer.NaturalSize);
        Assert.Single(log.Problems, p => p.Contains("Sprites/Nowhere.png"));
    }

    /// <summary>
    /// The centre is (0.5 - pivot) times the size on each axis, negated by a flip. Pivot (0, 0)
    /// gives (1, 0.5), and flipping x turns it into (-1, 0.5).
    /// </summary>
    [Theory]
    // pivot, flip x, flip y -> picture centre; the picture is 2 x 1 units
    [InlineData(0.5f, 0.5f, false, false, 0f, 0f)]
    [InlineData(0.5f, 0f, false, false, 0f, 0.5f)]
    [InlineData(0f, 0f, false, false, 1f, 0.5f)]
    [InlineData(0f, 0f, true, false, -1f, 0.5f)]
    [InlineData(0f, 0f, true, true, -1f, -0.5f)]
    public void The_picture_is_placed_by_its_pivot_and_mirrored_about_it(float pivotX, float pivotY, bool flipX, bool flipY, float centreX, float centreY)
    {
        using var host = new HeadlessHost();
        var sign = new SceneObject("sign");
        sign.Transform.Position = new Vector3(10f, 0f, 0f);
        sign.Transform.LocalScale = new Vector3(2f);
        var renderer = sign.AddComponent<SpriteRenderer>();
        // Width and height are given, so the size does not depend on an image file, and this test
        // writes none.
        renderer.Sprite = new Sprite { Image = "Sign.png", Width = 200, Height = 100, Pivot = new Vector2(pivotX, pivotY) };
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;

        Assert.Equal(new Vector2(centreX, centreY), renderer.LocalCenter);
        // The bounds follow the object's pose: twice the size, around the scaled centre, flat in Z.
        var bounds = renderer.Bounds;
        Assert.Equal(new Vector3(10f + 2f * centreX, 2f * centreY, 0f), bounds.Center);
        Assert.Equal(new Vector3(4f, 2f, 0f), bounds.Size);
    }

    /// <summary>The signature and header chunk of a PNG: all a size needs.</summary>
    private static void WritePngHeader(string path, int width, int height)
    {
        // A PNG begins with 8 signature bytes, then the header chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 of checksum, 33 in all. The bytes not set below stay zero.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // Width starts at 8 + 4 + 4 = 16 and height follows at 20, both big-endian as PNG
        // requires.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
    }
}
