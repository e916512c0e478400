namespace Derrick;

/// <summary>
/// How much of each edge of the picture framed points keep clear of, as fractions of the picture's width (left,
/// right) and height (top, bottom). Each is at least 0, and opposite edges leave some picture between them.
/// </summary>
public readonly record struct ScreenMargins
{
    public ScreenMargins(float left, float right, float top, float bottom)
    {
        if (!(left >= 0f && right >= 0f && top >= 0f && bottom >= 0f && left + right < 1f && top + bottom < 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(left), $"Margins are at least 0 and opposite ones leave some picture between them (left {left}, right {right}, top {top}, bottom {bottom}).");
        }
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left { get; }

    public float Right { get; }

    public float Top { get; }

    public float Bottom { get; }
}
