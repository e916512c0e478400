using System.Numerics;

namespace Derrick;

/// <summary>
/// The mouse cursor's look: the system arrow or a sprite, and whether it shows at all. The engine only keeps
/// the state; the window backend shows it. Main thread only.
/// </summary>
public static class Cursor
{
    /// <summary>The sprite shown as the cursor; null for the system arrow.</summary>
    public static Sprite? Image { get; private set; }

    /// <summary>The point of <see cref="Image"/> that sits on the pointer, in pixels from the sprite's top-left corner.</summary>
    public static Vector2 Hotspot { get; private set; }

    public static bool Visible { get; set; } = true;

    /// <summary>Shows <paramref name="sprite"/> as the cursor with its <paramref name="hotspot"/> on the pointer; null brings back the system arrow.</summary>
    public static void SetImage(Sprite? sprite, Vector2 hotspot)
    {
        Image = sprite;
        Hotspot = sprite == null ? Vector2.Zero : hotspot;
    }

    internal static void Reset()
    {
        SetImage(null, Vector2.Zero);
        Visible = true;
    }
}
