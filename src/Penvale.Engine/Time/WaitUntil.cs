/*
 * Holds a routine until its condition, called at each check, returns true.
 */
namespace Penvale.Engine;

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool Ready(Clock clock) => condition();
}
