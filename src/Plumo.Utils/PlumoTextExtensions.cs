using System.Collections;
using System.Globalization;
using Derrick;

namespace Plumo.Utils;

public static class PlumoTextExtensions
{
    /// <summary>
    /// Counts the label from <paramref name="oldValue"/> to <paramref name="newValue"/> over
    /// <paramref name="duration"/> seconds of game time, one shown number per frame, and ends on the new value.
    /// A step landing exactly on the end time still counts as part of the run.
    /// </summary>
    public static IEnumerator AnimateValueChange(this UIText text, int oldValue, int newValue, float duration)
    {
        double start = Clock.TimeAsDouble;
        bool shownAny = false;
        int shown = 0;
        while (Clock.TimeAsDouble <= start + duration)
        {
            float t = duration > 0f ? (float)((Clock.TimeAsDouble - start) / duration) : 1f;
            int value = AnimatedValueAt(oldValue, newValue, t);
            // Build the string only when the number changes; most frames of a long count show the same one.
            if (!shownAny || value != shown)
            {
                text.Text = value.ToString(CultureInfo.InvariantCulture);
                shown = value;
                shownAny = true;
            }
            yield return null;
        }
        text.Text = newValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The whole number a counting label shows at fraction <paramref name="t"/> (clamped to 0..1) of its way from
    /// <paramref name="oldValue"/> to <paramref name="newValue"/>; halves go to the even neighbour.
    /// </summary>
    public static int AnimatedValueAt(int oldValue, int newValue, float t)
    {
        double value = oldValue + ((double)newValue - oldValue) * Math.Clamp(t, 0f, 1f);
        return (int)Math.Round(value, MidpointRounding.ToEven);
    }
}
