using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>Pushes bodies sideways, by setting a horizontal speed or by an impulse, once per body per refire delay.</summary>
public sealed class SideSpring : Component
{
    public enum PushMode { SetVelocity = 0, Impulse = 1 }

    public bool pushRight = true;
    public PushMode mode = PushMode.SetVelocity;
    public float xSpeed = 5f;
    public float xImpulse = 10f;
    public bool keepVertical;
    public float maxAbsXSpeed = 7f;
    public int hitLayers = Layers.All;
    public float refireDelay = 0.1f;
    private NamedAnimator? _anim;
    private readonly Dictionary<RigidBody, float> _lastFire = new();

    protected override void OnCreate() => _anim = GetComponent<NamedAnimator>();

    protected override void OnTriggerEnter(Collider other)
    {
        var rb = other.AttachedBody;
        if (rb is null) return;
        if ((hitLayers & (1 << other.Owner.Layer)) == 0) return;
        float now = Time.Now;
        if (_lastFire.TryGetValue(rb, out float last) && now - last < refireDelay) return;
        _lastFire[rb] = now;

        float s = pushRight ? 1f : -1f;
        if (mode == PushMode.Impulse)
        {
            rb.AddForce(new Vector2(s * xImpulse, 0f), ForceMode.Impulse);
            if (maxAbsXSpeed > 0) ClampAfterImpulse(rb);
        }
        else
        {
            rb.Velocity = new Vector2(s * xSpeed, keepVertical ? rb.Velocity.Y : 0f);
            if (maxAbsXSpeed > 0) rb.Velocity = Clamp(rb.Velocity);
        }

        if (_anim is not null && _anim.HasClip("spring")) _anim.Play("spring");
        other.Owner.GetComponentInParent<CarController>(includeInactive: true)?.ChangeCarRotateState(true);
    }

    private Vector2 Clamp(Vector2 v) => new(Math.Clamp(v.X, -maxAbsXSpeed, maxAbsXSpeed), v.Y);

    // An impulse lands on the body at once here (outside the step), so the cap can follow it directly.
    private void ClampAfterImpulse(RigidBody rb) => rb.Velocity = Clamp(rb.Velocity);
}
