using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>Places and sizes the "Gate" child of a timed gate (a plank 1 × 0.3 units at scale 1), so level files can lay it out.</summary>
public sealed class GateLayout : Component
{
    public static readonly Vector2 PlankSize = new(1f, 0.3f);
    public Vector2 gateOffset = new(3f, 0f);
    public Vector2 gateSize = new(2f, 0.3f);
    public float gateRotation;

    protected override void OnCreate()
    {
        var gate = Owner.Find("Gate");
        if (gate is null) return;
        gate.Transform.LocalPosition = gateOffset;
        gate.Transform.LocalRotation = gateRotation;
        gate.Transform.LocalScale = new Vector2(gateSize.X / PlankSize.X, gateSize.Y / PlankSize.Y);
    }
}
