using System.Numerics;
using Penvale.Engine;

namespace Tools;

/// <summary>
/// The burn a rocket pad leaves on the car it kicked: for a short time the car's body is pushed along the pad's
/// direction and its wheel motors let go, so the motors do not brake the car back to driving speed at once.
/// The pad itself vanishes after its kick, so the burn lives on the car's body and removes itself.
/// </summary>
public sealed class RocketBoost : Component
{
    public Vector2 direction = Vector2.UnitX;
    public float thrust = 10f;
    public float seconds = 0.6f;
    public float maxSpeed = 10f;
    private RigidBody? body;
    private float left;
    private readonly List<WheelJoint> released = new();

    /// <summary>Starts (or restarts) the burn on the body.</summary>
    public static RocketBoost Burn(RigidBody body, Vector2 direction, float thrust, float seconds, float maxSpeed)
    {
        var b = body.Owner.GetComponent<RocketBoost>() ?? body.Owner.AddComponent<RocketBoost>();
        b.body = body;
        b.direction = direction;
        b.thrust = thrust;
        b.maxSpeed = maxSpeed;
        b.seconds = seconds;
        b.left = seconds;
        b.Release();
        return b;
    }

    public bool Burning => left > 0;

    private void Release()
    {
        foreach (var j in Owner.GetComponents<WheelJoint>())
            if (j.UseMotor) { j.UseMotor = false; released.Add(j); }
    }

    protected override void OnFixedStep()
    {
        if (left <= 0 || body is null || !body.IsAlive) return;
        left -= Time.FixedDeltaTime;
        body.AddForce(direction * thrust);
        var v = body.Velocity;
        if (maxSpeed > 0 && v.Length() > maxSpeed) body.Velocity = Vector2.Normalize(v) * maxSpeed;
        if (left > 0) return;
        foreach (var j in released) if (j.IsAlive) j.UseMotor = true;
        released.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (var j in released) if (j.IsAlive) j.UseMotor = true;
    }
}
