/*
 * Holds one pointer's state for a frame; InputState numbers the primary pointer 0.
 */
using System.Numerics;

namespace Penvale.Engine;

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
