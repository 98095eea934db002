using System.Globalization;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>
/// Requests per day as a bar chart drawn on the server in SVG, with a count scale beside it, a day axis below it, and a
/// title and a text a screen reader reads instead. The scale runs to a round number at or above the busiest day, so a
/// single busy day reads against it as well as thirty quiet ones.
/// </summary>
public static class DayChart
{
    private const int BarWidth = 10;
    private const int Gap = 2;
    private const int Height = 60;

    public static Html Draw(IReadOnlyList<DayCount> days)
    {
        if (days.Count == 0)
        {
            return Html.Empty;
        }
        var most = days.MaxBy(d => d.Count)!;
        var top = ScaleTop(most.Count);
        var ticks = Ticks(top);
        var width = days.Count * (BarWidth + Gap) - Gap;
        var bars = Html.Join(days.Select((d, i) =>
        {
            // A day with requests gets at least 2 units, so one request is never lost to rounding.
            var h = d.Count == 0 ? 0 : Math.Max(2, (int)Math.Round(d.Count * (double)Height / top));
            return Html.Of($"""<rect x="{i * (BarWidth + Gap)}" y="{Height - h}" width="{BarWidth}" height="{h}"><title>{Day(d.Day)}: {d.Count}</title></rect>""");
        }));
        var grid = Html.Join(ticks.Where(t => t > 0).Select(t =>
        {
            var y = Height - t * (double)Height / top;
            return Html.Of($"""<line class="grid" x1="0" y1="{y + 0.5}" x2="{width}" y2="{y + 0.5}"></line>""");
        }));
        var total = days.Sum(d => d.Count);
        var (from, to) = (Day(days[0].Day), Day(days[^1].Day));
        var text = total == 0
            ? $"No requests from {from} to {to}."
            : $"{total} requests from {from} to {to}, at most {most.Count} on one day ({Day(most.Day)}).";
        var axis = new[] { days[0].Day, days[days.Count / 2].Day, days[^1].Day };
        return Html.Of($"""
            <figure class="chart">
            <div class="plot">
            <ol class="scale" id="per-day-scale" aria-hidden="true">{Html.Join(ticks.Select(t => Html.Of($"<li>{t}</li>")))}</ol>
            <svg id="per-day" role="img" aria-labelledby="per-day-title per-day-text" viewBox="0 0 {width} {Height + 1}" preserveAspectRatio="none">
            <title id="per-day-title">Requests per day, last {days.Count} days</title><desc id="per-day-text">{text}</desc>
            {grid}<line x1="0" y1="{Height + 0.5}" x2="{width}" y2="{Height + 0.5}"></line>{bars}</svg>
            <ol class="days" id="per-day-axis" aria-hidden="true">{Html.Join(axis.Select(d => Html.Of($"<li>{Short(d)}</li>")))}</ol>
            </div>
            <figcaption>Requests per day (UTC), {from} to {to} · most in one day: {most.Count}</figcaption>
            </figure>
            """);
    }

    /// <summary>The scale's top: 1, 2 or 5 times a power of ten, at or above <paramref name="most"/> (1 for an empty chart).</summary>
    public static long ScaleTop(long most)
    {
        for (long step = 1; ; step *= 10)
        {
            foreach (var m in new long[] { 1, 2, 5 })
            {
                if (m * step >= most)
                {
                    return m * step;
                }
            }
        }
    }

    /// <summary>The scale's labels, top first: the top, its half when that is a whole number, and 0.</summary>
    public static IReadOnlyList<long> Ticks(long top) => top % 2 == 0 ? [top, top / 2, 0] : [top, 0];

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string Short(DateOnly day) => day.ToString("MMM d", CultureInfo.InvariantCulture);
}
