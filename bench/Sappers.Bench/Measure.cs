using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Sappers.Bench;

/// <summary>
/// One scenario's figures; extra carries scenario-specific counts (for example tunnelled bodies). A scenario whose own
/// correctness figure is wrong says why in <see cref="failure"/>, and the run exits non-zero.
/// </summary>
sealed record Result(string scenario, string unit, double median, double p99, int n, double bytesPerCall, Dictionary<string, object>? extra = null)
{
    public string? failure { get; init; }

    /// <summary>This result, failing with <paramref name="reason"/> when <paramref name="wrong"/>.</summary>
    public Result FailIf(bool wrong, string reason) => wrong && failure == null ? this with { failure = reason } : this;

    public string ToJson()
    {
        var o = new Dictionary<string, object>
        {
            ["scenario"] = scenario,
            ["unit"] = unit,
            ["median"] = Math.Round(median, 3),
            ["p99"] = Math.Round(p99, 3),
            ["n"] = n,
            ["bytesPerCall"] = Math.Round(bytesPerCall, 1),
        };
        if (extra != null) foreach (var (k, v) in extra) o[k] = v;
        if (failure != null) o["failure"] = failure;
        return JsonSerializer.Serialize(o, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}

static class Measure
{
    /// <summary>
    /// Times <paramref name="action"/> <paramref name="n"/> times after <paramref name="warmup"/> untimed calls.
    /// <paramref name="setup"/> runs before each call, outside the timing. Allocation is measured over the timed calls,
    /// on every thread: the physics library's workers allocate too.
    /// </summary>
    public static Result Run(string scenario, string unit, int warmup, int n, Action action, Action? setup = null, int innerRepeat = 1, Dictionary<string, object>? extra = null)
    {
        for (int i = 0; i < warmup; i++) { setup?.Invoke(); for (int r = 0; r < innerRepeat; r++) action(); }
        Settle();
        var samples = new Samples(unit, n);
        for (int i = 0; i < n; i++)
        {
            setup?.Invoke();
            samples.Time(action, innerRepeat);
        }
        return samples.Result(scenario, extra);
    }

    /// <summary>
    /// Two actions timed in turns, call for call, so that both see the same machine: on a shared machine the load
    /// changes from one second to the next, and a ratio of two separate runs says more about the load than the code.
    /// </summary>
    public static (Result first, Result second) RunInTurns(string unit, int warmup, int n, (string scenario, Action action, Action? setup) first, (string scenario, Action action, Action? setup) second)
    {
        for (int i = 0; i < warmup; i++)
        {
            first.setup?.Invoke(); first.action();
            second.setup?.Invoke(); second.action();
        }
        Settle();
        var a = new Samples(unit, n);
        var b = new Samples(unit, n);
        for (int i = 0; i < n; i++)
        {
            first.setup?.Invoke();
            a.Time(first.action, 1);
            second.setup?.Invoke();
            b.Time(second.action, 1);
        }
        return (a.Result(first.scenario, null), b.Result(second.scenario, null));
    }

    static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The timings and allocation of the timed calls of one action.</summary>
    sealed class Samples(string unit, int n)
    {
        readonly double scale = unit switch { "ns" => 1e9, "µs" => 1e6, "us" => 1e6, "ms" => 1e3, "s" => 1, _ => throw new ArgumentException(unit) };
        readonly double[] times = new double[n];
        int count, calls;
        long allocated;

        public void Time(Action action, int innerRepeat)
        {
            long before = AllocatedBytes();
            long t0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < innerRepeat; r++) action();
            long t1 = Stopwatch.GetTimestamp();
            allocated += AllocatedBytes() - before;
            times[count++] = (t1 - t0) / (double)Stopwatch.Frequency * scale / innerRepeat;
            calls += innerRepeat;
        }

        public Result Result(string scenario, Dictionary<string, object>? extra)
        {
            Array.Sort(times);
            return new Result(scenario, unit, Percentile(times, 0.5), Percentile(times, 0.99), n, allocated / (double)calls, extra);
        }
    }

    /// <summary>Managed bytes allocated so far by every thread of the process.</summary>
    public static long AllocatedBytes() => GC.GetTotalAllocatedBytes(precise: true);

    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return double.NaN;
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    public static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
