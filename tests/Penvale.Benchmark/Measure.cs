using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Penvale.Benchmark;

/// <summary>
/// How every timed row runs: both sides warmed until the runtime stops compiling methods, then rounds in
/// which the side that goes first alternates, each round timed on the main thread's CPU clock (what this
/// thread spent, not what the machine's other programs took from it) and on the wall clock.
/// </summary>
public static class Measure
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec; public long Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>CPU time this thread has used, in ms.</summary>
    public static double ThreadCpuMs()
    {
        ClockGetTime(ThreadCpuClock, out var ts);
        return ts.Sec * 1000.0 + ts.Nsec / 1e6;
    }

    /// <summary>Methods the runtime has compiled so far (all tiers).</summary>
    public static long CompiledMethods => System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);

    /// <summary>
    /// Runs the steps in batches until a batch compiles no new method (three batches in a row), at most
    /// <paramref name="maxBatches"/>; returns how many batches it took and how many methods the last batch compiled.
    /// Tiered compilation promotes hot methods after 30 calls and a short delay, so a batch also waits a little.
    /// </summary>
    public static (int batches, long lastNew) WarmUp(Action step, int perBatch, int maxBatches = 60)
    {
        int quiet = 0, b = 0;
        long lastNew = 0;
        for (; b < maxBatches && quiet < 3; b++)
        {
            long before = CompiledMethods;
            for (int i = 0; i < perBatch; i++) step();
            Thread.Sleep(b < 4 ? 120 : 20); // lets the tiering thread promote what became hot
            lastNew = CompiledMethods - before;
            quiet = lastNew == 0 ? quiet + 1 : 0;
        }
        return (b, lastNew);
    }

    /// <summary>Per-call figures of one side over all rounds.</summary>
    public sealed class Side
    {
        public readonly List<double> CpuMs = new();
        public readonly List<double> WallMs = new();
        public double Cpu => Median(CpuMs);
        public double Wall => Median(WallMs);
    }

    /// <summary>
    /// Times <paramref name="rounds"/> rounds of <paramref name="perRound"/> calls of each side; the side that
    /// goes first turns over each round. Also counts the methods compiled during the timed rounds.
    /// </summary>
    public static (Side[] sides, long compiled) Rounds(Action[] actions, int rounds, int perRound)
    {
        var sides = actions.Select(_ => new Side()).ToArray();
        long before = CompiledMethods;
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < actions.Length; k++)
            {
                int i = (k + r) % actions.Length;
                Time(actions[i], perRound, sides[i]);
            }
        return (sides, CompiledMethods - before);
    }

    public static (Side ours, Side bare, long compiledWhileTimed) Rounds(Action ours, Action bare, int rounds, int perRound)
    {
        var (s, c) = Rounds([ours, bare], rounds, perRound);
        return (s[0], s[1], c);
    }

    private static void Time(Action a, int n, Side into)
    {
        double cpu0 = ThreadCpuMs();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) a();
        into.WallMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / n);
        into.CpuMs.Add((ThreadCpuMs() - cpu0) / n);
    }

    /// <summary>Managed bytes this thread allocated per call over <paramref name="n"/> calls, in KiB.</summary>
    public static double AllocatedKiB(Action a, int n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) a();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n / 1024.0;
    }

    public static double Median(IEnumerable<double> xs)
    {
        var a = xs.ToArray();
        if (a.Length == 0) return double.NaN;
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }
}
