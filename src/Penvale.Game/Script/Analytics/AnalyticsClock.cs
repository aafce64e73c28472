namespace Analytics;

/// <summary>The analytics notion of now: whole UTC Unix seconds. Tests swap the source for a fake clock.</summary>
internal static class AnalyticsClock
{
    private static readonly Func<long> System = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    internal static Func<long> Source { get; set; } = System;

    internal static long Now() => Source();

    internal static void Reset() => Source = System;
}
