using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Ludo.Server.Tests.Support;
using Xunit.Abstractions;

namespace Ludo.Server.Tests;

/// <summary>
/// Many simultaneous players on one server over loopback: every socket signs in, then heart-beats.
/// Bounded in count and time; skipped by the normal test command (Category!=Load).
/// LUDO_LOAD_SOCKETS and LUDO_LOAD_SECONDS change the defaults of 500 sockets for 30 s.
/// </summary>
[Trait("Category", "Load")]
public sealed class LoadTests(ITestOutputHelper output)
{
    private static int Setting(string name, int fallback, int max) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? Math.Min(v, max) : fallback;

    [Fact]
    public async Task Five_hundred_sockets_sign_in_and_heart_beat_for_thirty_seconds_without_a_drop_or_an_error()
    {
        int sockets = Setting("LUDO_LOAD_SOCKETS", 500, 2000);
        var heartbeatPhase = TimeSpan.FromSeconds(Setting("LUDO_LOAD_SECONDS", 30, 300));

        // Every player here comes from the one loopback address: the per-address limits are raised.
        await using var server = await ServerProcess.StartAsync(
            "--Ludo:MaxSocketsPerAddress", "5000", "--Ludo:CodeSendsPerAddress", "5000", "--Ludo:CodeChecksPerAddress", "5000");
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };

        long requests = 0, errors = 0;
        var signInTimes = new double[sockets];
        var heartbeatTimes = new System.Collections.Concurrent.ConcurrentBag<double>();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var clients = new TestSocket?[sockets];
        var started = Stopwatch.StartNew();

        async Task SignInAsync(int i)
        {
            string mobile = (8_000_000_000L + i).ToString();
            var watch = Stopwatch.StartNew();
            var socket = clients[i] = await TestSocket.ConnectAsync(server.BaseAddress);
            var signUp = await socket.RequestAsync("SIGNUP", new JsonObject
            {
                ["user_name"] = $"Load Player {i}", ["mobile_number"] = mobile, ["ref_code"] = "",
            }, TimeSpan.FromSeconds(30));
            var sms = await http.GetFromJsonAsync<JsonObject>($"dev/sms/{mobile}");
            var verify = await socket.RequestAsync("VOTP", new JsonObject
            {
                ["mobile_number"] = mobile, ["otp"] = sms!["otp"]!.GetValue<string>(),
            }, TimeSpan.FromSeconds(30));
            string token = verify["data"]!["session_token"]!.GetValue<string>();
            var launch = await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(mobile, token), TimeSpan.FromSeconds(30));
            Interlocked.Add(ref requests, 4);
            foreach (var reply in new[] { signUp, verify, launch })
                if (reply["err"]!.GetValue<bool>())
                {
                    Interlocked.Increment(ref errors);
                    failures.Enqueue($"{reply["en"]}: {reply["msg"]}");
                }
            signInTimes[i] = watch.Elapsed.TotalMilliseconds;
        }

        await Task.WhenAll(Enumerable.Range(0, sockets).Select(i => Task.Run(() => SignInAsync(i))));
        var signInPhase = started.Elapsed;
        long signInRequests = requests;

        var until = DateTime.UtcNow + heartbeatPhase;
        async Task HeartbeatAsync(TestSocket socket, int seed)
        {
            await Task.Delay(new Random(seed).Next(2000));
            while (DateTime.UtcNow < until)
            {
                var watch = Stopwatch.StartNew();
                try
                {
                    await socket.EmitAsync("hb", new JsonObject());
                    await socket.WaitEventAsync((e, _) => e == "hb", TimeSpan.FromSeconds(2));
                    heartbeatTimes.Add(watch.Elapsed.TotalMilliseconds);
                }
                catch (Exception ex)
                {
                    Interlocked.Increment(ref errors);
                    failures.Enqueue("hb: " + ex.Message);
                    if (socket.Closed.IsCompleted)
                        return;
                }
                Interlocked.Increment(ref requests);
                var rest = TimeSpan.FromSeconds(2) - watch.Elapsed;
                if (rest > TimeSpan.Zero)
                    await Task.Delay(rest);
            }
        }
        var beatWatch = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((c, i) => HeartbeatAsync(c!, i)));
        var beatPhase = beatWatch.Elapsed;

        int dropped = clients.Count(c => c!.Closed.IsCompleted);
        long peakKb = server.PeakMemoryKb();
        long rssKb = server.CurrentMemoryKb();
        foreach (var c in clients)
            await c!.DisposeAsync();

        static double Percentile(IEnumerable<double> values, double p)
        {
            var sorted = values.OrderBy(v => v).ToArray();
            return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        }
        string report = string.Join('\n',
            $"connections: {sockets} simultaneous, dropped: {dropped}, errors: {errors}",
            $"sign-in: {signInRequests} requests in {signInPhase.TotalSeconds:F1} s = {signInRequests / signInPhase.TotalSeconds:F0} req/s; " +
            $"per player p50 {Percentile(signInTimes, 0.5):F0} ms, p95 {Percentile(signInTimes, 0.95):F0} ms, max {signInTimes.Max():F0} ms",
            $"heartbeat: {requests - signInRequests} hb in {beatPhase.TotalSeconds:F1} s = {(requests - signInRequests) / beatPhase.TotalSeconds:F0} req/s; " +
            $"answer p50 {Percentile(heartbeatTimes, 0.5):F1} ms, p99 {Percentile(heartbeatTimes, 0.99):F1} ms",
            $"total: {requests} requests in {started.Elapsed.TotalSeconds:F1} s = {requests / started.Elapsed.TotalSeconds:F0} req/s",
            $"server memory: peak {peakKb / 1024.0:F0} MiB (VmHWM), at end {rssKb / 1024.0:F0} MiB (VmRSS)");
        output.WriteLine(report);
        Console.WriteLine(report);

        Assert.True(failures.IsEmpty, string.Join('\n', failures.Take(20)));
        Assert.Equal(0, dropped);
        Assert.Equal(0, errors);
    }
}
