/*
 * Draws a run's money curve and its numbered purchases into a picture of fixed width, whose height
 * grows with the marker lanes and legend rows. Draw first finds the ranges and asks ChartAxis for
 * round steps, then assigns markers to lanes, because the vertical layout depends on the lane
 * count. Only then can it create the picture. It paints from back to front: grid, guides, money
 * line, axes, purchase marks, then names and legend. The local functions X and Y turn seconds and
 * coins into pixels for the whole plot.
 */
using System.Globalization;
using Derrick;

namespace Crudemont.Autoplay;

/// <summary>
/// The money over a run as a line on valued, named axes, with every purchase numbered: a marker above the
/// plot and a dashed guide down to a tick at its moment, a dot at the money it left, and a legend under the
/// chart that says when and what was bought.
/// </summary>
public static class MoneyChart
{
    public const int Width = 960;
    public const string Title = "MONEY AND PURCHASES";
    public const string MoneyAxisName = "MONEY (COINS)";
    public const string TimeAxisName = "GAME TIME (MINUTES)";

    private const int Scale = 2;
    private const int TitleScale = 3;
    private const int TextHeight = ChartFont.GlyphHeight * Scale;
    private const int Pad = 16;
    private const int PlotHeight = 360;
    private const int MarkerPad = 3;
    /// <summary>
    /// Text is 7 * 2 = 14 pixels high, so a marker is 20, a lane 22 and a legend row 24.
    /// </summary>
    private const int MarkerHeight = TextHeight + 2 * MarkerPad;
    private const int LaneHeight = MarkerHeight + 2;
    private const int LegendColumns = 2;
    private const int LegendRowHeight = MarkerHeight + 4;
    private const int TickLength = 6;
    private const int Dash = 4;

    public static readonly (byte R, byte G, byte B) Background = (255, 255, 255);
    public static readonly (byte R, byte G, byte B) Axes = (40, 40, 40);
    public static readonly (byte R, byte G, byte B) Grid = (225, 225, 225);
    public static readonly (byte R, byte G, byte B) MoneyLine = (20, 90, 200);
    public static readonly (byte R, byte G, byte B) PurchaseTick = (230, 120, 20);
    public static readonly (byte R, byte G, byte B) PurchaseGuide = (245, 205, 170);
    public static readonly (byte R, byte G, byte B) MarkerText = (255, 255, 255);

    /// <summary>
    /// Samples must come in time order, since the range is read from the first and last one. Either
    /// list may be empty; with both empty, only the axes, grid and names are drawn.
    /// </summary>
    public static ChartPicture Draw(IReadOnlyList<MoneySample> money, IReadOnlyList<Purchase> purchases)
    {
        var text = CultureInfo.InvariantCulture;

        // What the axes span: every sample and every purchase.
        double first = money.Count > 0 ? money[0].Seconds : 0;
        double last = money.Count > 0 ? money[^1].Seconds : 0;
        // Starting at 1 gives a run without money an axis of some height.
        long most = 1;
        foreach (var sample in money)
        {
            most = Math.Max(most, sample.Money);
        }
        foreach (var purchase in purchases)
        {
            first = Math.Min(first, purchase.Seconds);
            last = Math.Max(last, purchase.Seconds);
            most = Math.Max(most, purchase.MoneyAfter);
        }
        int minuteStep = ChartAxis.Minutes(last - first);
        // Rounds the start down to a multiple of the step so marks fall on round minutes: 130
        // seconds with a step of 2 starts at 120.
        double start = Math.Floor(first / 60 / minuteStep) * minuteStep * 60;
        // At least one second, so X doesn't divide by zero when everything happens at one moment.
        double span = Math.Max(1, last - start);
        var (moneyStep, moneyTop) = ChartAxis.Money(most);

        int labelWidth = ChartFont.Width(moneyTop.ToString(text), Scale);
        int left = Pad + labelWidth + 8;
        // Minute labels are centred on their marks, so one at the right end needs room to stick
        // out.
        int right = Width - Pad - ChartFont.Width("000", Scale);
        int X(double seconds) => left + (int)Math.Round((seconds - start) / span * (right - left));

        // Purchase markers stand in lanes above the plot, a later one moving up past any it would touch.
        var lanes = new List<int>();
        // Each entry of lanes holds the right edge of the last marker put there, which is enough
        // to detect a clash when purchases come in time order.
        var laneOf = new int[purchases.Count];
        for (int i = 0; i < purchases.Count; i++)
        {
            var (from, to) = MarkerSpan(X(purchases[i].Seconds), Number(i));
            int lane = 0;
            // Keeps two blank pixels between neighbours: after a marker ending at 100, one
            // starting at 102 moves on to another lane, while one starting at 103 fits.
            while (lane < lanes.Count && lanes[lane] >= from - 2)
            {
                lane++;
            }
            if (lane == lanes.Count)
            {
                lanes.Add(to);
            }
            lanes[lane] = to;
            laneOf[i] = lane;
        }

        // Each position builds on the one above it, so a change in one height shifts everything
        // below.
        int titleBottom = Pad + ChartFont.GlyphHeight * TitleScale;
        int moneyNameTop = titleBottom + 10;
        int lanesTop = moneyNameTop + TextHeight + 8;
        int top = lanesTop + lanes.Count * LaneHeight + 6;
        int bottom = top + PlotHeight;
        int timeLabelsTop = bottom + TickLength + 4;
        int timeNameTop = timeLabelsTop + TextHeight + 8;
        int legendTop = timeNameTop + TextHeight + 16;
        // Rounds up: 5 purchases in 2 columns need 3 rows.
        int legendRows = (purchases.Count + LegendColumns - 1) / LegendColumns;
        int height = purchases.Count == 0 ? timeNameTop + TextHeight + Pad : legendTop + legendRows * LegendRowHeight + Pad;
        // Picture rows count downwards, so the value is subtracted from the bottom: with a top of
        // 1000, 250 coins sit 90 pixels above the axis.
        int Y(long value) => bottom - (int)Math.Round((double)value / moneyTop * (bottom - top));

        var image = new ChartPicture(Width, height, Background);

        // The top is a multiple of the step, so the last grid line lands exactly on the plot's
        // upper edge.
        for (long value = 0; value <= moneyTop; value += moneyStep)
        {
            int y = Y(value);
            image.Line(left + 1, y, right, y, Grid);
            string label = value.ToString(text);
            image.Text(left - 8 - ChartFont.Width(label, Scale), y - TextHeight / 2, label, Axes, Scale);
        }
        for (long minute = (long)(start / 60); minute * 60 <= last; minute += minuteStep)
        {
            int x = X(minute * 60);
            image.Line(x, top, x, bottom - 1, Grid);
            image.Line(x, bottom, x, bottom + TickLength, Axes);
            string label = minute.ToString(text);
            image.Text(x - ChartFont.Width(label, Scale) / 2, timeLabelsTop, label, Axes, Scale);
        }

        // Guides come before the money line so that they don't cut through it.
        for (int i = 0; i < purchases.Count; i++)
        {
            image.DashedVertical(X(purchases[i].Seconds), lanesTop + laneOf[i] * LaneHeight + MarkerHeight, bottom - 1, Dash, PurchaseGuide);
        }

        for (int i = 1; i < money.Count; i++)
        {
            int x0 = X(money[i - 1].Seconds), y0 = Y(money[i - 1].Money), x1 = X(money[i].Seconds), y1 = Y(money[i].Money);
            // Three copies, shifted up and right by a pixel, thicken the line whether it runs flat
            // or steep. A single sample draws no line.
            image.Line(x0, y0, x1, y1, MoneyLine);
            image.Line(x0, y0 - 1, x1, y1 - 1, MoneyLine);
            image.Line(x0 + 1, y0, x1 + 1, y1, MoneyLine);
        }

        image.Line(left, bottom, right, bottom, Axes);
        image.Line(left, top, left, bottom, Axes);

        for (int i = 0; i < purchases.Count; i++)
        {
            int x = X(purchases[i].Seconds);
            // Starts below the axis and paints over a minute tick at the same place.
            image.Line(x, bottom + 1, x, bottom + TickLength, PurchaseTick);
            int y = Y(purchases[i].MoneyAfter);
            image.Fill(x - 2, y - 2, x + 2, y + 2, PurchaseTick);
            // Uses the same span as the lane search, so the marker fills the place reserved for
            // it.
            Marker(image, MarkerSpan(x, Number(i)).From, lanesTop + laneOf[i] * LaneHeight, Number(i));
        }

        image.Text(Pad, Pad, Title, Axes, TitleScale);
        image.Text(Pad, moneyNameTop, MoneyAxisName, Axes, Scale);
        image.Text((left + right - ChartFont.Width(TimeAxisName, Scale)) / 2, timeNameTop, TimeAxisName, Axes, Scale);

        int columnWidth = (Width - 2 * Pad) / LegendColumns;
        // The last number is the widest, so its width sets the number column and aligns the
        // entries.
        int numberWidth = ChartFont.Width(Number(purchases.Count - 1), Scale) + 2 * MarkerPad;
        for (int i = 0; i < purchases.Count; i++)
        {
            // Fills the first column downwards before the next: with 3 rows, index 3 opens the
            // second column.
            int x = Pad + i / Math.Max(legendRows, 1) * columnWidth;
            int y = legendTop + i % Math.Max(legendRows, 1) * LegendRowHeight;
            Marker(image, x + numberWidth - (ChartFont.Width(Number(i), Scale) + 2 * MarkerPad), y, Number(i));
            // Of the 24 pixels held back, 10 are the gap before the text and 14 separate the
            // columns.
            string entry = Fit(LegendEntry(purchases[i]), columnWidth - numberWidth - 24);
            image.Text(x + numberWidth + 10, y + MarkerPad, entry, Axes, Scale);
        }
        return image;
    }

    /// <summary>What the legend says of a purchase: when, in game time, and what.</summary>
    public static string LegendEntry(Purchase purchase)
    {
        // Drops the fraction, and minutes run on past 59: 125.9 gives 02:05, 3700 gives 61:40.
        int whole = (int)purchase.Seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:00}:{whole % 60:00}  {purchase.What}");
    }

    private static string Number(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both ends are inclusive: "1" is 16 pixels wide with its padding, so at x = 100 it spans 92
    /// to 107.
    /// </summary>
    private static (int From, int To) MarkerSpan(int x, string number)
    {
        int width = ChartFont.Width(number, Scale) + 2 * MarkerPad;
        int from = x - width / 2;
        return (from, from + width - 1);
    }

    private static void Marker(ChartPicture image, int x, int y, string number)
    {
        image.Fill(x, y, x + ChartFont.Width(number, Scale) + 2 * MarkerPad - 1, y + MarkerHeight - 1, PurchaseTick);
        image.Text(x + MarkerPad, y + MarkerPad, number, MarkerText, Scale);
    }

    /// <summary>The text, cut short with dots where it would run past <paramref name="width"/> pixels.</summary>
    private static string Fit(string entry, int width)
    {
        // Inverts ChartFont.Width, where n characters take (6n - 1) * Scale pixels: a width of 100
        // holds 8 characters, 94 pixels.
        int fits = (width / Scale + 1) / ChartFont.Advance;
        // The two dots count towards the limit, so two characters fewer are kept.
        return entry.Length <= fits ? entry : string.Concat(entry.AsSpan(0, Math.Max(fits - 2, 0)), "..");
    }
}
