using System.Globalization;
using Quorvex.Net;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    private const string PricePath = "/api/v3/simple/price?ids=tron&vs_currencies=usd";

    // The answer is not parsed: these are stripped from it, one after the other, and what is left is the price.
    private static readonly string[] PriceNoise = ["{", "tron", ":", "usd", "}", "\""];

    /// <summary>Fetches the TRON price once per start; a failed request leaves both labels as the scene gave them.</summary>
    private IEnumerable<Wait> GetCurs()
    {
        var request = engine.Http.Get(GameHttp.Endpoint(engine.Settings.PriceService, PricePath));
        yield return Wait.For(request);

        var result = request.Result;
        if (!result.Success)
        {
            yield break;
        }
        var price = result.Body;
        foreach (var noise in PriceNoise)
        {
            price = price.Replace(noise, "", StringComparison.Ordinal);
        }
        Curs1.Text = PriceLine(price);
        Curs2.Text = PriceLine(price);
    }

    /// <summary>Reads the clock on every call, so each label carries the time it was written.</summary>
    private string PriceLine(string price) =>
        "Price $ " + price + " @ " + engine.Time.GetLocalNow().ToString("ddd, d MMM h:mm tt", CultureInfo.CurrentCulture);
}
