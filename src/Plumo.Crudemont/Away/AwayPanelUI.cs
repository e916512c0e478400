using System.Globalization;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The "While you were away" panel: how long the game was closed, what the pumps and the refinery made meanwhile
/// and that it waits on the pallets. It starts hidden, shows once at the start when something was made, and closes
/// by its button or by Esc.
/// </summary>
public sealed class AwayPanelUI : Component, IClosesOnEscape
{
    public const string Title = "While you were away";
    public const string AwayFormat = "You were away for {0}";
    public const string CapFormat = "The field works {0} at most on its own";
    public const string BarrelsFormat = "+{0} barrels on the pumps' pallets";
    public const string GasFormat = "+{0} gas barrels at the refinery";

    public UIText? awayText;
    public UIText? capText;
    public UIText? barrelsText;
    public UIText? gasText;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>Fills the panel from <paramref name="report"/> and shows it.</summary>
    public void Show(AwayReport report)
    {
        SetText(awayText, string.Format(CultureInfo.InvariantCulture, AwayFormat, Duration(report.Away)));
        SetText(capText, report.Capped ? string.Format(CultureInfo.InvariantCulture, CapFormat, Duration(TimeSpan.FromSeconds(report.CapSeconds))) : "");
        SetText(barrelsText, report.Barrels > 0 ? string.Format(CultureInfo.InvariantCulture, BarrelsFormat, report.Barrels) : "");
        SetText(gasText, report.GasBarrels > 0 ? string.Format(CultureInfo.InvariantCulture, GasFormat, report.GasBarrels) : "");
        SceneObject.SetActive(true);
    }

    /// <summary>The button's handler.</summary>
    public void Close() => SceneObject.SetActive(false);

    /// <summary>"2 h 5 min", "45 min", "8 h", or "less than a minute".</summary>
    public static string Duration(TimeSpan time)
    {
        long minutes = (long)Math.Floor(time.TotalMinutes);
        long hours = minutes / 60;
        minutes %= 60;
        return hours == 0 && minutes == 0 ? "less than a minute"
            : hours == 0 ? minutes.ToString(CultureInfo.InvariantCulture) + " min"
            : minutes == 0 ? hours.ToString(CultureInfo.InvariantCulture) + " h"
            : hours.ToString(CultureInfo.InvariantCulture) + " h " + minutes.ToString(CultureInfo.InvariantCulture) + " min";
    }

    private static void SetText(UIText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
