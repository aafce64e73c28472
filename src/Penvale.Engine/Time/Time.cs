namespace Penvale.Engine;

/// <summary>Game time of the running engine. Scaled time stops at time scale 0; real time does not.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    private static Clock C => Engine.Current.Clock;

    /// <summary>Seconds of scaled time since the last frame (the fixed step inside a fixed step callback).</summary>
    public static float DeltaTime => C.InFixedStep ? FixedStep : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Now => C.InFixedStep ? C.FixedTime : C.ScaledTime;
    public static float FixedTime => C.FixedTime;
    /// <summary>Real seconds since the engine started, whatever the time scale.</summary>
    public static float RealTime => C.RealTime;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = Math.Max(0f, value); }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}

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
