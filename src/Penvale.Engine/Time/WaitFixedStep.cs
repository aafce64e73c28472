namespace Penvale.Engine;

/// <summary>Resumes right after the next fixed physics step.</summary>
public sealed class WaitFixedStep : Wait
{
    public static readonly WaitFixedStep Instance = new();
    internal override bool Ready(Clock clock) => true;
}
