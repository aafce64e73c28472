namespace Penvale.Engine;

/// <summary>Waits for a task; the routine goes on once it has completed (in any state).</summary>
public sealed class WaitTask(Task task) : Wait
{
    internal override bool Ready(Clock clock) => task.IsCompleted;
}
