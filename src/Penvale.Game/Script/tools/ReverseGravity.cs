using System.Numerics;
using Penvale.Engine;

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
    /// Stops and straightens every body of the car and mirrors it vertically. Mirroring alone reverses the
    /// world turning sense of the car's running motors here (a wheel joint's motor speed is in its object's own
    /// sense), which is what keeps the car driving on along a ceiling, so the speeds are not negated as well.
    /// </summary>
    public static void FlipCar(Transform root)
    {
        foreach (var body in root.Owner.GetComponentsInChildren<RigidBody>())
        {
            body.Velocity = Vector2.Zero;
            body.Transform.Rotation = 0f;
        }
        root.LocalScale = new Vector2(1f, -root.LocalScale.Y);
    }
}
