/*
 * Draws an SVG bar chart with one bar for each day of a span ending today. Svg turns the sparse
 * rows into a full series, picks a round top for the scale with NiceCeiling, then writes grid
 * lines, axis labels and bars. It keeps no state; wording and number formats come from the
 * ConsoleText passed in.
 */
using System.Globalization;
using System.Net;
using System.Text;
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Operators;

/// <summary>The last days' amounts as an SVG bar chart, drawn on the server (numbers and escaped labels only).</summary>
internal static class DayChart
{
    private const int Width = 720, Height = 240, Left = 64, Right = 12, Top = 16, Bottom = 32;

    public static string Svg(IReadOnlyList<DayAmount> rows, DateOnly today, int days, ConsoleText text)
    {
        // A day may occur only once in rows; a duplicate makes ToDictionary throw.
        var byDay = rows.ToDictionary(r => r.Day, r => r.Amount);
        // With days = 30, i runs from 29 days ago to today, and a day without a row counts as 0.
        // Days must be at least 1, since Max throws on an empty series.
        var series = Enumerable.Range(0, days).Select(i => today.AddDays(i - days + 1)).Select(d => (Day: d, Amount: byDay.GetValueOrDefault(d))).ToList();
        // At least 1, so that a span with no trash does not divide by a zero scale.
        long max = Math.Max(1, series.Max(s => s.Amount));
        long scale = NiceCeiling(max);
        double plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        double slot = plotW / days, bar = Math.Max(2, slot * 0.7);
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        string label = text.Format("overview.chart-label", text.Grams(series.Max(s => s.Amount)), text.Grams(series.Sum(s => s.Amount)));
        var svg = new StringBuilder();
        svg.Append($"<svg class=\"chart\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-labelledby=\"chart-title\" xmlns=\"http://www.w3.org/2000/svg\">");
        svg.Append($"<title id=\"chart-title\">{WebUtility.HtmlEncode(label)}</title>");
        for (int g = 0; g <= 4; g++)
        {
            double y = Top + plotH - plotH * g / 4;
            svg.Append($"<line class=\"grid\" x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{F(y)}\" y2=\"{F(y)}\"/>");
            svg.Append($"<text class=\"axis\" x=\"{Left - 8}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{WebUtility.HtmlEncode(Short(scale * g / 4, text))}</text>");
        }
        for (int i = 0; i < series.Count; i++)
        {
            var (day, amount) = series[i];
            double h = plotH * amount / scale;
            double x = Left + slot * i + (slot - bar) / 2;
            bool isToday = i == series.Count - 1;
            // A nonzero amount gets at least 1 unit of height, so it stays visible beside a tall
            // day.
            svg.Append($"<rect class=\"{(isToday ? "bar today" : "bar")}\" x=\"{F(x)}\" y=\"{F(Top + plotH - h)}\" width=\"{F(bar)}\" height=\"{F(Math.Max(h, amount > 0 ? 1 : 0))}\" rx=\"2\">");
            svg.Append($"<title>{WebUtility.HtmlEncode(text.Day(day))}: {WebUtility.HtmlEncode(text.Grams(amount))}</title></rect>");
            // Labels every fifth day, counted back from the last so that today has one: 4, 9 and
            // on to 29 for 30 days.
            if (i % 5 == (series.Count - 1) % 5)
                svg.Append($"<text class=\"axis\" x=\"{F(x + bar / 2)}\" y=\"{Height - 10}\" text-anchor=\"middle\">{day.ToString("M/d", CultureInfo.InvariantCulture)}</text>");
        }
        svg.Append("</svg>");
        return svg.ToString();
    }

    /// <summary>1, 2 or 5 times a power of ten, at least the value.</summary>
    internal static long NiceCeiling(long value)
    {
        // Candidates rise as 1, 2, 5, 10, 20, 50 and so on, so 300 gives 500.
        long step = 1;
        while (true)
        {
            foreach (long m in new long[] { 1, 2, 5 })
                if (m * step >= value) return m * step;
            step *= 10;
        }
    }

    private static string Short(long grams, ConsoleText text) =>
        grams >= 1_000_000 ? (grams / 1_000_000.0).ToString("0.#", text.Culture) + " t"
        : grams >= 1_000 ? (grams / 1_000.0).ToString("0.#", text.Culture) + " kg"
        : grams.ToString(text.Culture) + " g";
}
