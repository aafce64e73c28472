using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// Reverses gravity for every body that enters (once per body) and flips a car upside down: each part of
/// a car that passes flips it once more.
/// </summary>
public sealed class ReverseGravity : TriggerEffect
{
    public override void ApplyEffect(RigidBody rb, CarController car)
    {
        Reverse(rb);
        car.ChangeCarRotateState(true);
        FlipCar(car.Transform);
    }

    public override void ApplyEffect(RigidBody rb) => Reverse(rb);

    private static void Reverse(RigidBody rb)
    {
        rb.Velocity = Vector2.Zero;
        rb.GravityScale = -rb.GravityScale;
    }

    /// <summary>
    /// Stops and straightens every body of the car, reverses its running motors and mirrors it vertically.
    /// Upside down under a ceiling the wheels must turn the other way round to carry the car on the way it
    /// was going; mirroring by scale moves the shapes and the wheel anchors but leaves motors alone.
    /// </summary>
    public static void FlipCar(Transform root)
    {
        foreach (var body in root.Owner.GetComponentsInChildren<RigidBody>())
        {
            body.Velocity = Vector2.Zero;
            body.Transform.Rotation = 0f;
            foreach (var joint in body.Owner.GetComponents<WheelJoint>())
                if (joint.UseMotor) joint.MotorSpeed = -joint.MotorSpeed;
        }
        root.LocalScale = new Vector2(1f, -root.LocalScale.Y);
    }
}
