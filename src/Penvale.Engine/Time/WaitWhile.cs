/*
 * Holds a routine until its condition, called at each check, returns false.
 */
namespace Penvale.Engine;

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool Ready(Clock clock) => !condition();
}
