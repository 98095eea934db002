using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

// Fills a fresh maker server with ROWS withdrawal posts (64 senders), signs in to its page, then fetches /requests.csv
// REPEATS times and prints one row: name, rows exported, fastest and median export in ms, and the server's resident
// memory (MB) before the first export and after the last.
//   ExportLoad URL PASSWORD ROWS REPEATS SERVER_PID
var server = new Uri(args[0]);
var password = args[1];
var rows = int.Parse(args[2], CultureInfo.InvariantCulture);
var repeats = int.Parse(args[3], CultureInfo.InvariantCulture);
var pid = int.Parse(args[4], CultureInfo.InvariantCulture);

using (var posts = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64, UseCookies = false, UseProxy = false }))
{
    var formType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
    var next = 0;
    async Task Send()
    {
        int n;
        while ((n = Interlocked.Increment(ref next)) <= rows)
        {
            var txid = $"{300000000 + n}{100000000 + n}";
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(
                $"apps=player{n}%40example.com&uid=Velmora+Finance+%23+Quorvex+by+Velmora&coins=150+TRX&address=TBench{n:D28}&miner=SN%3A+TXID+%23{txid}%3Cbr%3EM1%3A+1%3Cbr%3EBuy%3A+0+coins"));
            content.Headers.ContentType = formType;
            using var answer = await posts.PostAsync(new Uri(server, "/maildravix/mail.php"), content);
            answer.EnsureSuccessStatusCode();
        }
    }
    await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(Send)));
}

using var page = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false, UseProxy = false }) { BaseAddress = server };
var signIn = await page.GetStringAsync("/signin");
var token = WebUtility.HtmlDecode(Regex.Match(signIn, "name=\"__RequestVerificationToken\" value=\"([^\"]+)\"").Groups[1].Value);
using (var signedIn = await page.PostAsync("/signin", new FormUrlEncodedContent([new("__RequestVerificationToken", token), new("password", password)])))
{
    if (signedIn.StatusCode != HttpStatusCode.Redirect)
    {
        throw new InvalidOperationException($"sign-in answered {(int)signedIn.StatusCode}");
    }
}

var before = ResidentMegabytes(pid);
var times = new List<double>();
long exported = 0;
var buffer = new byte[1 << 16];
for (var i = 0; i < repeats; i++)
{
    var start = Stopwatch.GetTimestamp();
    using var answer = await page.GetAsync("/requests.csv", HttpCompletionOption.ResponseHeadersRead);
    answer.EnsureSuccessStatusCode();
    await using var body = await answer.Content.ReadAsStreamAsync();
    long lines = 0;
    int read;
    while ((read = await body.ReadAsync(buffer)) > 0)
    {
        lines += buffer.AsSpan(0, read).Count((byte)'\n');
    }
    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    exported = lines - 1;
}
var after = ResidentMegabytes(pid);
times.Sort();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{"export",-12} {exported,7} {times[0],8:F1} {times[times.Count / 2],9:F1} {before,10:F0} {after,9:F0}"));

static double ResidentMegabytes(int pid)
{
    var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
}
