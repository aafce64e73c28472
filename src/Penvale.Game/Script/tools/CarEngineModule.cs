using System.Collections;
using System.Numerics;
using Levels;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// A rocket engine on a car's root: while armed and the car runs, pushes one of the car's bodies forward with
/// a continuous force every physics step, keeps that body at or under <see cref="maxSpeed"/> and stops after
/// <see cref="duration"/> seconds of running when a burn time is set.
/// </summary>
public sealed class CarEngineModule : Component
{
    public float thrust = 12f;
    public float maxSpeed = 10f;
    public float duration = -1f;
    public Transform? forwardRef;
    public RigidBody? targetRb;
    public CarController? car;
    public bool armed;
    public float t;

    public void Arm(float thrust, float maxSpeed, float duration, CarController? owner)
    {
        this.thrust = thrust;
        this.maxSpeed = maxSpeed;
        this.duration = duration;
        car = owner ?? GetComponentInParent<CarController>(includeInactive: true);
        if (!targetRb.IsAlive) targetRb = PickBestRigidbody(car);
        armed = true;
        t = 0;
    }

    public static RigidBody? PickBestRigidbody(CarController? car)
    {
        if (!car.IsAlive) return SceneObject.FindObjectOfType<RigidBody>();
        var all = car.GetComponentsInChildren<RigidBody>(includeInactive: true);
        int bodyLayer = Layers.Find(GameLayers.CarBody);
        var onLayer = all.FirstOrDefault(rb => bodyLayer >= 0 && rb.Owner.Layer == bodyLayer);
        if (onLayer is not null) return onLayer;
        RigidBody? heaviest = null;
        foreach (var rb in all) if (heaviest is null || rb.Mass > heaviest.Mass) heaviest = rb;
        if (heaviest is not null) return heaviest;
        return car.GetComponentInChildren<RigidBody>() ?? car.GetComponent<RigidBody>();
    }

    protected override void OnEnable() => StartRoutine(CapAfterEachStep());

    protected override void OnFixedStep()
    {
        if (!armed || !car.IsAlive || !targetRb.IsAlive) return;
        if (!car.started) { t = 0; return; }
        if (duration > 0)
        {
            t += Time.FixedDeltaTime;
            if (t >= duration) { armed = false; return; }
        }
        targetRb.AddForce(Direction() * thrust);
    }

    /// <summary>The push direction: the right axis of <see cref="forwardRef"/>, or world +x.</summary>
    public Vector2 Direction()
    {
        var d = forwardRef is not null && forwardRef.Owner.IsAlive ? forwardRef.Right : Vector2.UnitX;
        if (d.LengthSquared() < 0.0001f) d = Vector2.UnitX;
        float len = d.Length();
        return len > 0.00001f ? d / len : Vector2.Zero;
    }

    // The cap is applied once the step has moved the body, so the speed it leaves the step with is capped.
    private IEnumerator CapAfterEachStep()
    {
        while (true)
        {
            yield return WaitFixedStep.Instance;
            if (!armed || !car.IsAlive || !car.started || !targetRb.IsAlive) continue;
            var v = targetRb.Velocity;
            if (v.Length() > maxSpeed) targetRb.Velocity = Vector2.Normalize(v) * maxSpeed;
        }
    }
}
