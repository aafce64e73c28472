using System.Diagnostics;
using System.Globalization;

namespace Penvale.Tests.Shared;

/// <summary>
/// This process's share of a test project when scripts/test.sh runs the project as several processes side by
/// side (PENVALE_TEST_SHARD="INDEX/COUNT", INDEX from 0). The game keeps one engine and a few caches per
/// process, so tests inside a process still run one at a time; the speed comes from the processes. Every
/// process sees the same test cases and deals them out the same way, so each case runs in exactly one.
/// A whole class goes to one process (its fixture boots once, its cases never meet in two processes); a class
/// that weighs more than half a fair share is dealt out case by case, or it alone would set the pace. The weights are the seconds each class took when last measured
/// (PENVALE_TEST_COSTS, a file of "SECONDS CLASS" lines); a class not listed weighs a little per case.
/// </summary>
internal static class TestShard
{
    private const double UnlistedSecondsPerCase = 0.2;

    public static (int index, int count)? FromEnvironment()
    {
        var parts = Environment.GetEnvironmentVariable("PENVALE_TEST_SHARD")?.Split('/');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || count < 1 || index >= count)
            return null;
        return (index, count);
    }

    /// <summary>The cases of <paramref name="cases"/> that shard <paramref name="index"/> of <paramref name="count"/> runs.</summary>
    public static List<T> Select<T>(IEnumerable<T> cases, Func<T, string> className, Func<T, string> caseName,
        int index, int count, IReadOnlyDictionary<string, double> costs)
    {
        var all = cases.ToList();
        if (count == 1) return all;
        var classes = all.GroupBy(className, StringComparer.Ordinal)
            .Select(g => (name: g.Key, cases: g.OrderBy(caseName, StringComparer.Ordinal).ToList(),
                cost: costs.TryGetValue(g.Key, out double s) ? s : g.Count() * UnlistedSecondsPerCase))
            .ToList();
        double fair = classes.Sum(c => c.cost) / count;

        // Largest first onto the lightest shard; ties by name, so every process comes to the same deal.
        var units = new List<(string key, double cost, List<T> cases)>();
        foreach (var c in classes)
        {
            if (c.cost > fair / 2 && c.cases.Count > 1)
                units.AddRange(c.cases.Select(t => (c.name + " " + caseName(t), c.cost / c.cases.Count, new List<T> { t })));
            else units.Add((c.name, c.cost, c.cases));
        }
        var load = new double[count];
        var mine = new List<T>();
        foreach (var u in units.OrderByDescending(u => u.cost).ThenBy(u => u.key, StringComparer.Ordinal))
        {
            int lightest = 0;
            for (int i = 1; i < count; i++) if (load[i] < load[lightest]) lightest = i;
            load[lightest] += u.cost;
            if (lightest == index) mine.AddRange(u.cases);
        }
        return mine;
    }

    /// <summary>The weights file: "SECONDS CLASS" per line, '#' starts a comment; a missing or unreadable file weighs nothing.</summary>
    public static Dictionary<string, double> ReadCosts(string? path)
    {
        var costs = new Dictionary<string, double>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return costs;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            int space = line.IndexOfAny([' ', '\t']);
            if (space <= 0) continue;
            if (double.TryParse(line[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0)
                costs[line[(space + 1)..].Trim()] = s;
        }
        return costs;
    }

    /// <summary>
    /// Wall-clock seconds per test class in this process, fixtures included; written as a weights file to
    /// PENVALE_TEST_TIMES (when set) at the end of the run, for scripts/test.sh to refresh the weights from.
    /// </summary>
    public sealed class Timer
    {
        private readonly Dictionary<string, Stopwatch> running = new(StringComparer.Ordinal);
        private readonly Dictionary<string, double> seconds = new(StringComparer.Ordinal);

        public void Started(string className)
        {
            lock (running) running[className] = Stopwatch.StartNew();
        }

        public void Finished(string className)
        {
            lock (running)
                if (running.Remove(className, out var watch))
                    seconds[className] = seconds.GetValueOrDefault(className) + watch.Elapsed.TotalSeconds;
        }

        public void Write()
        {
            var path = Environment.GetEnvironmentVariable("PENVALE_TEST_TIMES");
            if (string.IsNullOrEmpty(path)) return;
            lock (running)
                File.WriteAllLines(path, seconds.OrderByDescending(p => p.Value)
                    .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Value:0.0} {p.Key}")));
        }
    }
}
