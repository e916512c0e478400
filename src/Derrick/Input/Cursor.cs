using System.Numerics;

namespace Derrick;

/// <summary>
/// The mouse cursor's look: the system arrow or a sprite, and whether it shows at all. The engine only keeps
/// the state; the window backend shows it. Main thread only.
/// </summary>
public static class Cursor
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>The sprite shown as the cursor; null for the system arrow.</summary>
    public static Sprite? Image
    {
        get => S.Image;
        private set => S.Image = value;
    }

    /// <summary>The point of <see cref="Image"/> that sits on the pointer, in pixels from the sprite's top-left corner.</summary>
    public static Vector2 Hotspot
    {
        get => S.Hotspot;
        private set => S.Hotspot = value;
    }

    public static bool Visible
    {
        get => S.Visible;
        set => S.Visible = value;
    }

    /// <summary>Shows <paramref name="sprite"/> as the cursor with its <paramref name="hotspot"/> on the pointer; null brings back the system arrow.</summary>
    public static void SetImage(Sprite? sprite, Vector2 hotspot)
    {
        var s = S;
        s.Image = sprite;
        s.Hotspot = sprite == null ? Vector2.Zero : hotspot;
    }

    private sealed class State
    {
        public Sprite? Image;
        public Vector2 Hotspot;
        public bool Visible = true;
    }
}
