namespace Derrick;

/// <summary>
/// The tint of a control's graphic in each state, times <see cref="Multiplier"/> (which can brighten beyond
/// the colours), faded over <see cref="FadeDuration"/> seconds (0 switches at once).
/// </summary>
public readonly record struct ControlColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float Multiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ControlColors Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The state's colour with the multiplier applied.</summary>
    public Color For(ControlState state)
    {
        var color = state switch
        {
            ControlState.Highlighted => Highlighted,
            ControlState.Pressed => Pressed,
            ControlState.Disabled => Disabled,
            _ => Normal,
        };
        return new Color(color.R * Multiplier, color.G * Multiplier, color.B * Multiplier, color.A * Multiplier);
    }
}
