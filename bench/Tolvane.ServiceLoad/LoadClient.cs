/*
 * Sends one operation to the service as a form POST, reads the JSON reply and keeps its latency.
 * LoadClient hands each outcome to Metrics, which groups times and errors by operation until Print
 * writes the table. Many calls may run at once on one client, so Metrics guards its dictionary
 * with a lock. Nothing is recorded until the caller sets Enabled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tolvane.ServiceLoad;

/// <summary>Calls the service as the game does (form POSTs, the session cookie as a header) and
/// times every call by operation.</summary>
public sealed class LoadClient(HttpClient http, Metrics metrics)
{
    /// <summary>
    /// Transferred is false when no readable reply came back, and Code is then -1; a refusal by the
    /// service has Transferred true and a non-zero Code.
    /// </summary>
    public sealed record Result(bool Transferred, int Code, JsonElement Response, string? SetCookie = null);

    public async Task<Result> CallAsync(string operation, string? cookie, params (string Name, string Value)[] fields)
    {
        // Seconds and a random fraction are joined as text, so repeated calls get different
        // addresses; the invariant culture keeps the decimal point a point.
        var address = $"{operation}/?t={DateTimeOffset.UtcNow.ToUnixTimeSeconds()}{Random.Shared.NextDouble().ToString(CultureInfo.InvariantCulture)}";
        using var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        if (cookie is not null) request.Headers.Add("Cookie", cookie);
        var watch = Stopwatch.StartNew();
        try
        {
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            // Stops after the whole body has arrived, so parsing is not part of the latency.
            watch.Stop();
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            var code = root.GetProperty("error").GetProperty("code").GetInt32();
            metrics.Record(operation, watch.Elapsed, code != 0);
            var cookieItem = response.Headers.TryGetValues("Set-Cookie", out var values) ? values.First().Split(';')[0] : null;
            // The clone outlives the document, which is disposed on return.
            return new Result(true, code, root.TryGetProperty("response", out var r) ? r.Clone() : default, cookieItem);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or JsonException)
        {
            // A timeout arrives here as TaskCanceledException. Failed calls still add their time
            // to the latencies.
            metrics.Record(operation, watch.Elapsed, error: true);
            return new Result(false, -1, default);
        }
    }
}

/// <summary>Latencies and errors per operation.</summary>
public sealed class Metrics
{
    private readonly Dictionary<string, (List<double> Millis, int Errors)> _byOperation = [];
    private readonly Lock _lock = new();

    public bool Enabled { get; set; }

    public void Record(string operation, TimeSpan elapsed, bool error)
    {
        if (!Enabled) return;
        lock (_lock)
        {
            // The tuple is a copy: the list inside it is shared, but the raised error count is
            // lost unless the entry is stored back below.
            var entry = _byOperation.TryGetValue(operation, out var e) ? e : ([], 0);
            entry.Millis.Add(elapsed.TotalMilliseconds);
            if (error) entry.Errors++;
            _byOperation[operation] = entry;
        }
    }

    public void Print(TimeSpan duration, TextWriter output)
    {
        lock (_lock)
        {
            output.WriteLine($"{"operation",-14} {"count",8} {"per s",8} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
            // Percentiles of the "all" row need the merged samples; they can't be derived from the
            // rows above it.
            var all = new List<double>();
            var errors = 0;
            foreach (var (name, (millis, errs)) in _byOperation.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                Line(name, millis, errs);
                all.AddRange(millis);
                errors += errs;
            }
            Line("all", all, errors);
        }

        void Line(string name, List<double> millis, int errors)
        {
            var sorted = millis.Order().ToArray();
            // Picks a sample by position, without interpolation: of 10 samples, p50 is index 5 and
            // p99 index 9. The cap keeps the index in range, and an empty list gives 0.
            double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-14} {sorted.Length,8} {sorted.Length / duration.TotalSeconds,8:0} {At(0.50),8:0.00} {At(0.99),8:0.00} {errors,7}"));
        }
    }
}
