using System.Globalization;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>Shows the level about to be played, counted from 1, once at the start.</summary>
public sealed class LevelIndicator : ScreenUI
{
    public const string LevelFormat = "Level {0}";

    public UIText? textLevel;

    public Upgrade? levelUpgrade;

    protected override void OnFirstFrame()
    {
        if (textLevel == null || levelUpgrade == null)
        {
            Log.Error($"[LevelIndicator] '{Name}' needs a text and the level upgrade to show the level.");
        }
        else
        {
            // The stored level counts from 0.
            textLevel.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, levelUpgrade.Level + 1);
        }
        Show();
    }
}
