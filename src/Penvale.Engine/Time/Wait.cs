namespace Penvale.Engine;

/// <summary>Something a step routine can yield to wait on; null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Called once per frame after updates; true when the routine may go on.</summary>
    internal abstract bool Ready(Clock clock);
    internal virtual void Begin(Clock clock) { }
}
