/*
 * Turns the element's rotation into a direction and hands each body it is given one impulse along
 * it; both ApplyEffect overloads end in Push, so a car's body is treated like any other.
 */
using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>Gives every entering body one impulse along the element's direction.</summary>
public sealed class Accelerate : TriggerEffect
{
    public float baseForce = 50f;
    public float strengthMultiplier = 1f;

    public void SetStrengthMultiplier(float multiplier) => strengthMultiplier = multiplier;

    public override void ApplyEffect(RigidBody rb, CarController car) => Push(rb);
    public override void ApplyEffect(RigidBody rb) => Push(rb);

    /// <summary>The impulse this element gives.</summary>
    public Vector2 Impulse
    {
        get
        {
            // Degrees become radians here. At rotation 90 with the default force 50 and multiplier
            // 1 the impulse is about (0, 50).
            float theta = Transform.Rotation * 0.017453292f;
            return new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * baseForce * strengthMultiplier;
        }
    }

    private void Push(RigidBody rb) => rb.AddForce(Impulse, ForceMode.Impulse);
}
