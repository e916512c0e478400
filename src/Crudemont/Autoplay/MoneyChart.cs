/*
 * Plots a run's money samples into a ChartPicture of fixed size and hands it back unsaved. Draw
 * first finds the time span and the largest amount, then its local functions X and Y scale every
 * point to those, so the line fills the frame whatever the run's length or wealth.
 */
using Derrick;

namespace Crudemont.Autoplay;

/// <summary>The money over a run as a line, with a tick at the foot of the chart for every purchase.</summary>
public static class MoneyChart
{
    public const int Width = 800;
    public const int Height = 400;
    private const int Margin = 40;

    [KeptAcrossRuntimes("a constant colour")]
    public static readonly (byte R, byte G, byte B) Background = (255, 255, 255);
    [KeptAcrossRuntimes("a constant colour")]
    public static readonly (byte R, byte G, byte B) Axes = (40, 40, 40);
    [KeptAcrossRuntimes("a constant colour")]
    public static readonly (byte R, byte G, byte B) MoneyLine = (20, 90, 200);
    [KeptAcrossRuntimes("a constant colour")]
    public static readonly (byte R, byte G, byte B) PurchaseTick = (230, 120, 20);

    public static ChartPicture Draw(IReadOnlyList<MoneySample> money, IReadOnlyList<Purchase> purchases)
    {
        var image = new ChartPicture(Width, Height, Background);
        int left = Margin;
        int right = Width - Margin;
        int top = Margin;
        int bottom = Height - Margin;
        image.Line(left, bottom, right, bottom, Axes);
        image.Line(left, top, left, bottom, Axes);
        double start = money.Count > 0 ? money[0].Seconds : 0;
        double end = money.Count > 0 ? money[^1].Seconds : 1;
        // At least 1, so that a single sample, or none, does not divide by zero in X.
        double span = Math.Max(1, end - start);
        // Starts at 1 for the same reason in Y, when no money was ever held.
        int most = 1;
        foreach (var sample in money)
        {
            most = Math.Max(most, sample.Money);
        }
        // The frame is 720 pixels wide from 40, so second 300 of a run from 0 to 600 lands at 400.
        int X(double seconds) => left + (int)Math.Round((seconds - start) / span * (right - left));
        // Rows count downwards, hence the subtraction: 50 of at most 200 lies 80 pixels above the
        // foot, at row 280.
        int Y(int value) => bottom - (int)Math.Round((double)value / most * (bottom - top));
        foreach (var purchase in purchases)
        {
            int x = X(purchase.Seconds);
            image.Line(x, bottom + 1, x, bottom + 10, PurchaseTick);
        }
        for (int i = 1; i < money.Count; i++)
        {
            image.Line(X(money[i - 1].Seconds), Y(money[i - 1].Money), X(money[i].Seconds), Y(money[i].Money), MoneyLine);
        }
        return image;
    }
}
