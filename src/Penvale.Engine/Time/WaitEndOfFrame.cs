namespace Penvale.Engine;

/// <summary>Resumes after the frame was drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
    internal override bool Ready(Clock clock) => true;
}
