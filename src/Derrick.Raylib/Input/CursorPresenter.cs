using Library = Raylib_cs.Raylib;
using LibraryCursor = Raylib_cs.MouseCursor;

namespace Derrick.Raylib;

/// <summary>
/// Shows the engine's <see cref="Cursor"/> state in the window, calling the library only when it changes.
/// A sprite cursor shows the system pointing hand until sprites can be drawn in the window; the sprite and
/// its hotspot stay readable on <see cref="Cursor"/> for whoever draws it.
/// </summary>
internal sealed class CursorPresenter
{
    private bool? shownVisible;
    private bool shownImage;

    public void Apply()
    {
        bool visible = Cursor.Visible;
        bool image = Cursor.Image != null;
        if (visible == shownVisible && image == shownImage)
        {
            return;
        }
        if (visible)
        {
            Library.ShowCursor();
            Library.SetMouseCursor(image ? LibraryCursor.PointingHand : LibraryCursor.Default);
        }
        else
        {
            Library.HideCursor();
        }
        shownVisible = visible;
        shownImage = image;
    }
}
