using System.Numerics;

namespace Penvale.Engine;

/// <summary>A press (Down) or a release of the primary pointer, where it happened.</summary>
public readonly record struct PointerTransition(bool Down, Vector2 Position);
