namespace Penvale.Engine;

/// <summary>
/// The engine's clock; hosts advance it once per frame. Time since start is kept in double seconds, so that
/// after days of play a frame's worth still counts in full; the float views are for game code.
/// </summary>
public sealed class Clock
{
    /// <summary>A frame that took longer than this counts as this long (keeps physics from spiralling).</summary>
    public const float MaxDeltaTime = 0.1f;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public double ScaledSeconds { get; private set; }
    /// <summary>Real seconds since start.</summary>
    public double RealSeconds { get; private set; }
    /// <summary>Scaled seconds of the fixed steps taken.</summary>
    public double FixedSeconds { get; internal set; }
    public float ScaledTime => (float)ScaledSeconds;
    public float RealTime => (float)RealSeconds;
    public float FixedTime => (float)FixedSeconds;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    internal bool InFixedStep;
    internal double FixedAccumulator;

    internal void Advance(float realDelta)
    {
        realDelta = Math.Max(0f, realDelta);
        UnscaledDeltaTime = realDelta;
        RealSeconds += realDelta;
        DeltaTime = Math.Min(realDelta, MaxDeltaTime) * TimeScale;
        ScaledSeconds += DeltaTime;
        FrameCount++;
        FixedAccumulator += DeltaTime;
    }
}
