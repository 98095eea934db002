using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

// Posts the game's withdrawal form as fast as N senders can, each waiting for its answer before the next post, and
// prints one row: name, concurrency, posts answered 2xx per second, p50 and p99 latency in ms, other answers and errors,
// and of those the answers 503.
//   PostLoad URL CONCURRENCY SECONDS NAME RUN    (RUN, 0..899999998, keeps transaction numbers apart between runs)
// A first second of warm-up is posted but not counted.
var target = new Uri(args[0]);
var concurrency = int.Parse(args[1], CultureInfo.InvariantCulture);
var seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
var name = args[3];
var run = int.Parse(args[4], CultureInfo.InvariantCulture);

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, UseCookies = false, UseProxy = false });
var formType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
var next = 0;
var measuring = false;
var stopping = false;
var latencies = new List<long>[concurrency];
var failures = new int[concurrency];
var unavailable = new int[concurrency];

async Task Send(int sender)
{
    var mine = latencies[sender] = new List<long>(1 << 16);
    while (!Volatile.Read(ref stopping))
    {
        var n = Interlocked.Increment(ref next);
        var txid = $"{100000000 + run}{100000000 + n}";
        var body = Encoding.UTF8.GetBytes(
            $"apps=bench%40example.com&uid=Velmora+Finance+%23+Quorvex+by+Velmora&coins=150+TRX&address=TBench0000000000000000000000000000&miner=SN%3A+TXID+%23{txid}%3Cbr%3EM1%3A+1%3Cbr%3EBuy%3A+0+coins");
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = formType;
        var counted = Volatile.Read(ref measuring);
        var start = Stopwatch.GetTimestamp();
        var ok = false;
        var status = 0;
        try
        {
            using var answer = await http.PostAsync(target, content);
            await answer.Content.ReadAsByteArrayAsync();
            ok = answer.IsSuccessStatusCode;
            status = (int)answer.StatusCode;
        }
        catch (HttpRequestException)
        {
        }
        if (counted && !Volatile.Read(ref stopping))
        {
            if (ok)
            {
                mine.Add(Stopwatch.GetTimestamp() - start);
            }
            else
            {
                failures[sender]++;
                unavailable[sender] += status == 503 ? 1 : 0;
            }
        }
    }
}

var senders = Enumerable.Range(0, concurrency).Select(s => Task.Run(() => Send(s))).ToArray();
await Task.Delay(TimeSpan.FromSeconds(1));
Volatile.Write(ref measuring, true);
var measured = Stopwatch.StartNew();
await Task.Delay(TimeSpan.FromSeconds(seconds));
Volatile.Write(ref stopping, true);
var elapsed = measured.Elapsed.TotalSeconds;
await Task.WhenAll(senders);

var all = latencies.SelectMany(l => l).Order().ToArray();
double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{name,-12} {concurrency,5} {all.Length / elapsed,10:F0} {Percentile(0.50),9:F2} {Percentile(0.99),9:F2} {failures.Sum(),7} {unavailable.Sum(),5}"));
