namespace Penvale.Engine;

/// <summary>Waits a number of seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(Clock clock) => until = clock.ScaledSeconds + Seconds;
    internal override bool Ready(Clock clock) => clock.ScaledSeconds >= until - 1e-6;
}
