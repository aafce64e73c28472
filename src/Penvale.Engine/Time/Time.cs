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
