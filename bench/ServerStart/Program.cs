using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

// Starts a published maker server RUNS times, each on a fresh data folder, and prints one row: name, fastest and
// median time in ms from starting the process to its first 200 from /healthz, and its resident memory (MB) once
// started and after 5,000 posts from 16 senders (medians over the runs).
//   ServerStart NAME EXECUTABLE RUNS
var name = args[0];
var executable = args[1];
var runs = int.Parse(args[2], CultureInfo.InvariantCulture);

var starts = new List<double>();
var idle = new List<double>();
var loaded = new List<double>();
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16, UseProxy = false });
for (var run = 0; run < runs; run++)
{
    var data = Directory.CreateTempSubdirectory("server-start.");
    var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = data.FullName };
    // Its posts come from one address: the rate limits are lifted for them.
    foreach (var arg in new[] { "--port", "0", "--data-dir", data.FullName, "--password", $"bench-password-{Environment.TickCount64}",
        "--Limits:PostsPerMinute", "60000", "--Limits:PostBurst", "1000000", "--Limits:RequestsPerDay", "1000000" })
    {
        info.ArgumentList.Add(arg);
    }
    var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
    var clock = Stopwatch.StartNew();
    using var server = Process.Start(info)!;
    server.OutputDataReceived += (_, line) =>
    {
        if (line.Data?.IndexOf("Now listening on: ", StringComparison.Ordinal) is >= 0 and var at)
        {
            listening.TrySetResult(new Uri(line.Data[(at + "Now listening on: ".Length)..].Trim()));
        }
    };
    server.BeginOutputReadLine();
    server.BeginErrorReadLine();
    var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
    while (true)
    {
        try
        {
            using var health = await http.GetAsync(new Uri(address, "/healthz"));
            if (health.IsSuccessStatusCode)
            {
                break;
            }
        }
        catch (HttpRequestException)
        {
        }
    }
    starts.Add(clock.Elapsed.TotalMilliseconds);
    idle.Add(ResidentMegabytes(server.Id));

    var next = 0;
    var formType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
    async Task Send()
    {
        int n;
        while ((n = Interlocked.Increment(ref next)) <= 5000)
        {
            var txid = $"{400000000 + n}{100000000 + n}";
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(
                $"apps=bench%40example.com&uid=Velmora+Finance+%23+Quorvex+by+Velmora&coins=150+TRX&address=TBench0000000000000000000000000000&miner=SN%3A+TXID+%23{txid}%3Cbr%3EM1%3A+1"));
            content.Headers.ContentType = formType;
            using var answer = await http.PostAsync(new Uri(address, "/maildravix/mail.php"), content);
            answer.EnsureSuccessStatusCode();
        }
    }
    await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(Send)));
    loaded.Add(ResidentMegabytes(server.Id));
    server.Kill();
    await server.WaitForExitAsync();
    data.Delete(recursive: true);
}

starts.Sort();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{name,-10} {starts[0],8:F0} {starts[starts.Count / 2],9:F0} {Median(idle),9:F0} {Median(loaded),11:F0}"));

static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

static double ResidentMegabytes(int pid)
{
    var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
}
