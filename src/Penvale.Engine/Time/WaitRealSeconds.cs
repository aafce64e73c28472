namespace Penvale.Engine;

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(Clock clock) => until = clock.RealSeconds + Seconds;
    internal override bool Ready(Clock clock) => clock.RealSeconds >= until - 1e-6;
}
