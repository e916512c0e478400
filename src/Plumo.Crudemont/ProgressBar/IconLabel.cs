/*
 * Remembers the last number written so that repeated writes cost nothing; being a mutable struct,
 * it must live in a non-readonly field, as in BarIcon.
 */
using System.Globalization;
using Derrick;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>Writes a level number into labels, rebuilding their text only when the number changes.</summary>
internal struct IconLabel
{
    private int shown;
    /// <summary>
    /// Tells a fresh struct, whose shown is already 0, from one that wrote 0; without it
    /// BarController's first label number, 0, would be skipped.
    /// </summary>
    private bool written;

    public void Write(ReadOnlySpan<UIText?> labels, int number)
    {
        if (written && shown == number)
        {
            return;
        }
        string text = number.ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels)
        {
            if (label != null)
            {
                label.Text = text;
            }
        }
        shown = number;
        written = true;
    }

    public static void SetActive(ReadOnlySpan<UIText?> labels, bool active)
    {
        foreach (var label in labels)
        {
            label?.SceneObject.SetActive(active);
        }
    }
}
