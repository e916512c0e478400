using Derrick.Backend;

namespace Derrick.Raylib;

/// <summary>
/// Everything the window needs for text: the faces (which also become the engine's text metrics while the window
/// is open), the rich-text drawer for screen text and the world-label drawer. Inline sprites come from the
/// window's texture cache.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly TextFaces faces;
    private bool disposed;

    public TextRenderer(TextureCache images)
    {
        faces = TextFaces.Load(Assets.ContentRoot);
        Drawer = new RichTextDrawer(faces, images);
        Labels = new WorldLabelDrawer(Drawer);
        TextMeasuring.SetMeasurer(faces);
    }

    public RichTextDrawer Drawer { get; }

    public WorldLabelDrawer Labels { get; }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        TextMeasuring.SetMeasurer(null);
        faces.Dispose();
    }
}
