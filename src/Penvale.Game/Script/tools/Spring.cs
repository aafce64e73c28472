using System.Collections;
using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// Launches every body that touches its top: one velocity component becomes the spring's strength along its
/// direction (snapped to up, left, down or right), the other is kept. Each launch plays a squash-and-stretch.
/// Something solid between the pad and the body (a stroke laid over the spring) shields the body.
/// </summary>
public sealed class Spring : Component
{
    public const float ANIMATION_DURATION = 0.4f;
    public const float PEAK_SCALE_RATIO = 1.333333f;

    public float baseForce = 10f;
    public float strengthMultiplier = 1f;
    public NamedAnimator? anim;
    private Routine? scaleRoutine;
    public Vector2 targetScale;
    public bool isAnimating;
    public Vector2 baseLocalScale;

    public void SetStrengthMultiplier(float multiplier) => strengthMultiplier = multiplier;

    protected override void OnCreate()
    {
        anim = GetComponent<NamedAnimator>();
        if (anim is not null) anim.Enabled = false;
        baseLocalScale = Transform.LocalScale;
    }

    protected override void OnStart()
    {
        if (baseLocalScale.LengthSquared() < 9.9999994e-11f || baseLocalScale.Length() < 0.001f)
            baseLocalScale = Transform.LocalScale;
    }

    /// <summary>The velocity a body moving at <paramref name="v"/> leaves the spring with.</summary>
    public Vector2 LaunchVelocity(Vector2 v)
    {
        float a = Transform.Rotation % 360f;
        if (a < 0) a += 360f;
        float f = baseForce * strengthMultiplier;
        if (a >= 315f || a < 45f) return new Vector2(v.X, f);
        if (a < 135f) return new Vector2(-f, v.Y);
        if (a < 225f) return new Vector2(v.X, -f);
        return new Vector2(f, v.Y);
    }

    /// <summary>Height of the pad's top above the spring's base, and how far above it a shield is looked for.</summary>
    public const float PadTop = 0.625f, ShieldReach = 0.6f;

    /// <summary>
    /// True when a solid collider that is not part of the touching body lies over the pad below that body: the
    /// first fixed solid thing a ray meets going up from inside the spring, under the body, is not the body.
    /// </summary>
    public bool IsShielded(Collider toucher)
    {
        var rb = toucher.AttachedBody;
        var car = toucher.Owner.GetComponentInParent<CarController>(includeInactive: true);
        var local = Transform.InverseTransformPoint(toucher.Bounds.Center);
        float x = Math.Clamp(local.X, -0.45f, 0.45f);
        var from = Transform.TransformPoint(new Vector2(x, 0.2f));
        var up = Transform.Up;
        float reach = (PadTop - 0.2f + ShieldReach) * MathF.Max(0.01f, Transform.LossyScale.Y);
        var hits = Physics.RaycastAll(from, up, reach, Layers.All, includeTriggers: false);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var h in hits)
        {
            if (h.Collider.Owner == Owner) continue;
            bool ofToucher = (rb is not null && h.RigidBody == rb) ||
                (car is not null && h.Collider.Owner.GetComponentInParent<CarController>(includeInactive: true) == car);
            // Loose bodies (debris, a ball) do not shield; what lies fixed over the pad does.
            if (!ofToucher && h.RigidBody is not null && h.RigidBody.Kind == BodyKind.Dynamic) continue;
            return !ofToucher;
        }
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var rb = other.Owner.GetComponent<RigidBody>();
        if (rb is null) return;
        if (IsShielded(other)) return;
        rb.Velocity = LaunchVelocity(rb.Velocity);

        if (scaleRoutine is not null) StopRoutine(scaleRoutine);
        if (anim is not null) anim.Enabled = false;
        isAnimating = true;
        scaleRoutine = StartRoutine(ScaleAnimation());

        other.Owner.GetComponentInParent<CarController>(includeInactive: true)?.ChangeCarRotateState(true);
    }

    private IEnumerator ScaleAnimation()
    {
        var rest = baseLocalScale;
        var peak = new Vector2(rest.X, rest.Y * PEAK_SCALE_RATIO);
        targetScale = rest;
        const float half = ANIMATION_DURATION / 2f;
        float elapsed = 0f;
        do
        {
            yield return null;
            elapsed += Time.DeltaTime;
            targetScale = rest + (peak - rest) * Mathx.Clamp01(elapsed / half);
        } while (elapsed < half);
        elapsed = 0f;
        do
        {
            yield return null;
            elapsed += Time.DeltaTime;
            targetScale = peak + (rest - peak) * Mathx.Clamp01(elapsed / half);
        } while (elapsed < half);
        scaleRoutine = null;
        targetScale = rest;
        isAnimating = false;
    }

    protected override void OnLateUpdate()
    {
        if (isAnimating) { Transform.LocalScale = targetScale; return; }
        if ((Transform.LocalScale - baseLocalScale).Length() > 0.001f)
        {
            Transform.LocalScale = baseLocalScale;
            if (anim is not null && anim.Enabled) anim.Enabled = false;
        }
    }
}
