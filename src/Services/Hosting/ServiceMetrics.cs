/*
 * Counts accepted and refused posts and times leaderboard answers, then renders the totals as
 * Prometheus text. Accepted, Refused and LeaderboardServed only record on the instruments; the
 * instance's own listener receives each measurement on the recording thread and passes it to
 * OnCount or OnDuration, which update the totals. ToPrometheusText reads those totals, since the
 * instruments themselves keep no sum that can be read back. The post totals live in concurrent
 * dictionaries, while the histogram's slots, sum and count change together under one lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Text;

namespace RuvevEzarKicking.Services.Hosting;

/// <summary>
/// The services' instruments (System.Diagnostics.Metrics, so any listener can read them), and this
/// instance's own totals of them written in the Prometheus text format.
/// </summary>
internal sealed class ServiceMetrics : IDisposable
{
    public const string MeterName = "RuvevEzarKicking.Services";
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    private const string AcceptedName = "ruvevezar_posts_accepted_total";
    private const string RefusedName = "ruvevezar_posts_refused_total";
    private const string LeaderboardName = "ruvevezar_leaderboard_seconds";

    /// <summary>Upper bounds of the leaderboard latency buckets, in seconds.</summary>
    internal static readonly double[] Buckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5];

    private readonly Meter _meter;
    private readonly Counter<long> _accepted;
    private readonly Counter<long> _refused;
    private readonly Histogram<double> _leaderboard;
    private readonly MeterListener _listener = new();

    private readonly ConcurrentDictionary<string, long> _acceptedTotals = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string Service, string Reason), long> _refusedTotals = new();
    /// <summary>
    /// One slot per bound plus a last one for times above the largest bound. Each slot holds only
    /// its own measurements; ToPrometheusText adds them up.
    /// </summary>
    private readonly long[] _bucketCounts = new long[Buckets.Length + 1];
    private readonly Lock _histogram = new();
    private double _leaderboardSum;
    private long _leaderboardCount;

    public ServiceMetrics(IMeterFactory meters)
    {
        _meter = meters.Create(MeterName);
        _accepted = _meter.CreateCounter<long>(AcceptedName, description: "Posts the services accepted, by service.");
        _refused = _meter.CreateCounter<long>(RefusedName, description: "Posts the services refused, by service and reason.");
        _leaderboard = _meter.CreateHistogram<double>(LeaderboardName, unit: "s", description: "Time to answer a leaderboard request.");
        // Both series start at zero, so they show up in the text before the first post arrives.
        // Refusals get a series only once one has happened.
        foreach (var service in new[] { "score", "profile" })
            _acceptedTotals[service] = 0;

        // Only this instance's meter: several services in one process keep their own totals.
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (ReferenceEquals(instrument.Meter, _meter)) listener.EnableMeasurementEvents(instrument);
        };
        // The callbacks are in place before Start, which announces the instruments created above
        // to InstrumentPublished; from then on their measurements arrive here.
        _listener.SetMeasurementEventCallback<long>(OnCount);
        _listener.SetMeasurementEventCallback<double>(OnDuration);
        _listener.Start();
    }

    public void Accepted(string service) => _accepted.Add(1, new KeyValuePair<string, object?>("service", service));

    public void Refused(string service, string reason) =>
        _refused.Add(1, new KeyValuePair<string, object?>("service", service), new KeyValuePair<string, object?>("reason", reason));

    public void LeaderboardServed(TimeSpan elapsed) => _leaderboard.Record(elapsed.TotalSeconds);

    private void OnCount(Instrument instrument, long value, ReadOnlySpan<KeyValuePair<string, object?>> tags, object? state)
    {
        var service = Tag(tags, "service");
        // AddOrUpdate may run the lambda again when threads collide; it only computes a new total,
        // so no increment is lost or counted twice.
        if (ReferenceEquals(instrument, _accepted))
            _acceptedTotals.AddOrUpdate(service, value, (_, total) => total + value);
        else if (ReferenceEquals(instrument, _refused))
            _refusedTotals.AddOrUpdate((service, Tag(tags, "reason")), value, (_, total) => total + value);
    }

    private void OnDuration(Instrument instrument, double seconds, ReadOnlySpan<KeyValuePair<string, object?>> tags, object? state)
    {
        if (!ReferenceEquals(instrument, _leaderboard))
            return;
        // Finds the first bound not below the time: 0.001 goes to slot 0, 0.003 to slot 2 (bound
        // 0.005), and 7 finds none, giving -1 and therefore the last slot, 12.
        var bucket = Array.FindIndex(Buckets, bound => seconds <= bound);
        lock (_histogram)
        {
            _bucketCounts[bucket < 0 ? Buckets.Length : bucket]++;
            _leaderboardSum += seconds;
            _leaderboardCount++;
        }
    }

    /// <summary>
    /// A missing tag, or one whose value is not a string, becomes the empty string, so the
    /// measurement is still counted.
    /// </summary>
    private static string Tag(ReadOnlySpan<KeyValuePair<string, object?>> tags, string name)
    {
        foreach (var tag in tags)
            if (tag.Key == name) return tag.Value as string ?? "";
        return "";
    }

    /// <summary>Every total so far, in the Prometheus text exposition format (version 0.0.4).</summary>
    public string ToPrometheusText()
    {
        var text = new StringBuilder();
        Header(text, AcceptedName, "counter", _accepted.Description!);
        foreach (var (service, total) in _acceptedTotals.OrderBy(p => p.Key, StringComparer.Ordinal))
            Sample(text, AcceptedName, $"service=\"{Escape(service)}\"", total);
        Header(text, RefusedName, "counter", _refused.Description!);
        foreach (var ((service, reason), total) in _refusedTotals.OrderBy(p => p.Key.Service, StringComparer.Ordinal).ThenBy(p => p.Key.Reason, StringComparer.Ordinal))
            Sample(text, RefusedName, $"service=\"{Escape(service)}\",reason=\"{Escape(reason)}\"", total);

        long[] counts;
        double sum;
        long count;
        // Slots, sum and count are copied in one step so that they describe the same measurements;
        // the text is built outside the lock, so recording threads don't wait for it.
        lock (_histogram)
        {
            counts = [.. _bucketCounts];
            sum = _leaderboardSum;
            count = _leaderboardCount;
        }
        Header(text, LeaderboardName, "histogram", _leaderboard.Description!);
        // Prometheus buckets are cumulative, each including the faster ones: slots 2, 1, 0 are
        // written as 2, 3, 3.
        long cumulative = 0;
        for (var i = 0; i < Buckets.Length; i++)
        {
            cumulative += counts[i];
            Sample(text, LeaderboardName + "_bucket", $"le=\"{Number(Buckets[i])}\"", cumulative);
        }
        // Equals the sum of all slots, because OnDuration raises one slot and the count under the
        // same lock.
        Sample(text, LeaderboardName + "_bucket", "le=\"+Inf\"", count);
        text.Append(LeaderboardName).Append("_sum ").Append(Number(sum)).Append('\n');
        text.Append(LeaderboardName).Append("_count ").Append(count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    private static void Header(StringBuilder text, string name, string type, string help) =>
        text.Append("# HELP ").Append(name).Append(' ').Append(help).Append('\n')
            .Append("# TYPE ").Append(name).Append(' ').Append(type).Append('\n');

    private static void Sample(StringBuilder text, string name, string labels, long value) =>
        text.Append(name).Append('{').Append(labels).Append("} ").Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Backslashes go first; done later, the ones added before quotes and line feeds would be
    /// doubled too. A value a"b becomes a\"b.
    /// </summary>
    private static string Escape(string value) => value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");

    public void Dispose()
    {
        _listener.Dispose();
        _meter.Dispose();
    }
}
