using Analytics;

namespace Penvale.Game.Tests.Analytics;

/// <summary>Replaces the analytics clock (Unix seconds) while alive.</summary>
public sealed class FakeClock : IDisposable
{
    public FakeClock(long start = 1_767_000_000) { Now = start; AnalyticsClock.Source = () => Now; }
    public long Now { get; set; }
    public void Advance(long seconds) => Now += seconds;
    public void Dispose() => AnalyticsClock.Reset();
}
