using System.Globalization;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>Requests per day as a bar chart drawn on the server in SVG, with a title and a text a screen reader reads instead.</summary>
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
        var scale = most.Count == 0 ? 0 : (double)(Height - 2) / most.Count;
        var width = days.Count * (BarWidth + Gap) - Gap;
        var bars = Html.Join(days.Select((d, i) =>
        {
            // A day with requests gets at least 2 units, so one request is never lost to rounding.
            var h = d.Count == 0 ? 0 : Math.Max(2, (int)Math.Round(d.Count * scale));
            return Html.Of($"""<rect x="{i * (BarWidth + Gap)}" y="{Height - h}" width="{BarWidth}" height="{h}"><title>{Day(d.Day)}: {d.Count}</title></rect>""");
        }));
        var total = days.Sum(d => d.Count);
        var (from, to) = (Day(days[0].Day), Day(days[^1].Day));
        var text = total == 0
            ? $"No requests from {from} to {to}."
            : $"{total} requests from {from} to {to}, at most {most.Count} on one day ({Day(most.Day)}).";
        return Html.Of($"""
            <figure class="chart">
            <svg id="per-day" role="img" aria-labelledby="per-day-title per-day-text" viewBox="0 0 {width} {Height + 1}" preserveAspectRatio="none">
            <title id="per-day-title">Requests per day, last {days.Count} days</title><desc id="per-day-text">{text}</desc>
            <line x1="0" y1="{Height + 0.5}" x2="{width}" y2="{Height + 0.5}"></line>{bars}</svg>
            <figcaption>Requests per day (UTC), {from} to {to} · most in one day: {most.Count}</figcaption>
            </figure>
            """);
    }

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
