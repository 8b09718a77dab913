/*
 * Holds the list of cases and turns each selected one into a line of output. Run fills the list
 * through BenchCatalog, applies the optional name filter and passes each match to Measure, which
 * does the timing and builds the JSON by hand. Cases run one after another on the calling thread,
 * and an exception in one becomes an error line while the rest go on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kirvane.Bench;

/// <summary>
/// Runs the benchmark cases (or those whose name contains the filter) and prints one JSON line per case:
/// {"case","min_us","median_us","p95_us","alloc_bytes","load_1m","cpus", …extra figures, budget}.
/// </summary>
public static class BenchRunner
{
    private static readonly List<BenchCase> Cases = new();

    public static void Add(BenchCase c) => Cases.Add(c);

    public static int Run(string[] args)
    {
        // Information logging is switched off before anything registers or runs, which keeps log
        // lines from mixing with the results and their cost out of the timings.
        Kirvane.Engine.Diagnostics.Log.WriteInfo = false;
        BenchCatalog.RegisterAll();
        var filter = args.Length > 0 ? args[0] : null;
        foreach (var c in Cases)
        {
            // The match is case-sensitive and may fall anywhere in the name: "boss." selects the
            // three boss cases. Without an argument all cases run.
            if (filter != null && !c.Name.Contains(filter, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                Console.WriteLine(Measure(c));
            }
            catch (Exception e)
            {
                Console.WriteLine($"{{\"case\":\"{c.Name}\",\"error\":\"{Escape(e.Message)}\"}}");
            }
        }

        // The result is 0 even when a case failed or missed its budget; a caller has to read that
        // from the printed lines.
        return 0;
    }

    /// <summary>Times a case: set-up once, warm-up, then the given number of samples of one iteration each.</summary>
    public static string Measure(BenchCase c)
    {
        var state = c.Setup();
        for (var i = 0; i < c.Warmup; i++)
        {
            c.Body(state);
        }

        var samples = new double[c.Samples];
        // The sample array is allocated before this reading, so it does not count towards the
        // case. The counter covers this thread alone: what a body allocates on other threads does
        // not appear in alloc_bytes.
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < c.Samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            c.Body(state);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)c.Samples;
        Array.Sort(samples);
        var sb = new StringBuilder();
        sb.Append("{\"case\":\"").Append(c.Name).Append('"');
        sb.Append(",\"min_us\":").Append(Num(samples[0]));
        // For an even count this is the upper of the two middle values: with 12 samples it is
        // index 6, the seventh smallest.
        sb.Append(",\"median_us\":").Append(Num(samples[samples.Length / 2]));
        // The index is cut down to a whole number, so few samples make this the maximum: 12 * 0.95
        // = 11.4 gives index 11, the last one.
        var p95 = samples[Math.Min(samples.Length - 1, (int)(samples.Length * 0.95))];
        sb.Append(",\"p95_us\":").Append(Num(p95));
        sb.Append(",\"alloc_bytes\":").Append(Num(alloc));

        // How busy the machine was: a median far above the minimum with a high load is noise, not a regression.
        sb.Append(",\"load_1m\":").Append(Num(LoadAverage()));
        sb.Append(",\"cpus\":").Append(Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        if (c.Extra != null)
        {
            // Extra runs after the timing and receives the samples already sorted in ascending
            // order, not in the order they were taken.
            foreach (var (k, v) in c.Extra(state, samples))
            {
                sb.Append(",\"").Append(k).Append("\":").Append(Num(v));
            }
        }

        if (c.BudgetUs.HasValue)
        {
            sb.Append(",\"budget_us\":").Append(Num(c.BudgetUs.Value));
            var judged = c.BudgetOnP95 ? p95 : samples[samples.Length / 2];
            sb.Append(",\"budget_of\":\"").Append(c.BudgetOnP95 ? "p95" : "median").Append('"');
            sb.Append(",\"within_budget\":").Append(judged <= c.BudgetUs.Value ? "true" : "false");
        }

        if (c.BytesBudget.HasValue && c.BytesFigure != null)
        {
            var figure = c.BytesFigure(state);
            sb.Append(",\"bytes_budget\":").Append(Num(c.BytesBudget.Value));
            sb.Append(",\"within_bytes_budget\":").Append(figure <= c.BytesBudget.Value ? "true" : "false");
        }

        sb.Append('}');
        (state as IDisposable)?.Dispose();
        return sb.ToString();
    }

    /// <summary>The one-minute load average (runnable tasks; Linux), or -1 where the system does not tell.</summary>
    private static double LoadAverage()
    {
        try
        {
            if (File.Exists("/proc/loadavg"))
            {
                // The first field of the file is the one-minute average. A missing, unreadable or
                // unparsable file ends in the -1 below, so a case still reports.
                var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
                if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load))
                {
                    return load;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return -1;
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point, which JSON requires whatever the
    /// machine's locale.
    /// </summary>
    private static string Num(double v) => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Backslashes are doubled first; the other way round, the backslashes added before quotes
    /// would be doubled as well.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");
}
