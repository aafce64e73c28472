/*
 * Tells whether a push acts as a force or an impulse.
 */
namespace Penvale.Engine;

public enum ForceMode { Force, Impulse }
