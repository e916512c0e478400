using System.Globalization;
using Derrick;

namespace Plumo.KPI;

/// <summary>Turns a value into the label of the bucket of <see cref="Thresholds"/> it falls in.</summary>
public sealed class MilestoneFormatter : DataAsset
{
    public const string NoFormattedString = "NoFormatedString";

    /// <summary>Bucket bounds, ascending.</summary>
    public float[] Thresholds = [];
    public string Prefix = "";
    public string Separator = "to";
    public string Suffix = "";

    /// <summary>The custom number format of the bounds.</summary>
    public string DigitStyle = "0.000";

    /// <summary>The word for values beyond the last bound.</summary>
    public string ThresholdCeilBrokeSufix = "more";

    /// <summary>A value to try with <see cref="TestInput"/>.</summary>
    public float input;

    public bool HasReachedMilestone(float value)
    {
        for (int i = Thresholds.Length - 1; i >= 0; i--)
        {
            if (value >= Thresholds[i])
            {
                return true;
            }
        }
        return false;
    }

    public string Format(float value)
    {
        int n = Thresholds.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            if (Thresholds[i] <= value && value < Thresholds[i + 1])
            {
                return MilestoneOutputVerification(i);
            }
        }
        if (n > 0 && value >= Thresholds[n - 1])
        {
            return Bound(n - 1) + Suffix + ThresholdCeilBrokeSufix;
        }
        return NoFormattedString;
    }

    /// <summary>The label of the bucket that starts at bound <paramref name="i"/>.</summary>
    public string MilestoneOutputVerification(int i)
    {
        if (i < 0 || i >= Thresholds.Length)
        {
            return NoFormattedString;
        }
        if (string.IsNullOrEmpty(Separator) || i + 1 == Thresholds.Length)
        {
            return Prefix + Bound(i) + Suffix;
        }
        return Prefix + Bound(i) + Separator + Bound(i + 1) + Suffix;
    }

    public void TestInput() => Log.Info($"Input: {input}\nOutput: {Format(input)}");

    protected override void OnLoaded()
    {
        if (Thresholds.Length == 0)
        {
            throw new ArgumentException("A milestone formatter needs at least one bound.", nameof(Thresholds));
        }
        for (int i = 1; i < Thresholds.Length; i++)
        {
            if (!(Thresholds[i - 1] < Thresholds[i]))
            {
                throw new ArgumentException(
                    $"Bounds must rise: bound {i} ({Thresholds[i]}) is not above bound {i - 1} ({Thresholds[i - 1]}).", nameof(Thresholds));
            }
        }
    }

    private string Bound(int i) => Thresholds[i].ToString(DigitStyle, CultureInfo.CurrentCulture);
}
