/*
 * Runs a bomb from fuse to removal. A fuse timer or a caller such as BombTrigger starts
 * ExplodeSequence, whose routine shakes and tints the bomb, calls PreBreak, shows the flipbook and
 * ends with Detonate. PreBreak breaks crates and pushes bodies; Detonate queries the blast box
 * again for static blocks and removes the bomb last, since the routine and the flipbook run on it.
 * Switching wheel motors back on is left to a global routine, which does not depend on the bomb
 * still existing.
 */
using System.Collections;
using System.Numerics;
using Levels;
using Penvale.Engine;
using Ui;

namespace PlayWorld;

/// <summary>
/// The explosive element. Its sequence: shake and redden, then break the crates in the blast box, throw the
/// bodies of the force box away from the centre (wheel motors off for a moment), hide its sprites and play a
/// one-shot flipbook, then destroy the "StaticBlock" blocks of the blast box and itself.
/// </summary>
public sealed class Bomb : Component
{
    public const string FlipbookName = "BombExplosion_FX";

    public float cellSize = 1.18f;
    public (int x, int y) sizeInCells = (2, 2);
    public float sizeAdjust = -0.02f;
    public int blockMask;
    public bool destroySelf = true;
    public float explosionVelocity = 15f;
    public float explosionAngularVelocity = 360f;
    public (int x, int y) explosionGridSize = (5, 5);
    public int forceLayerMask;
    /// <summary>
    /// Push strength over distance as a fraction of ForceRadius: full at the centre, none at the
    /// radius.
    /// </summary>
    public Curve distanceFalloff = Curve.EaseInOut(0f, 1f, 1f, 0f);
    public float restoreMotorDelay = 0.5f;
    public bool autoFuse;
    public float fuseTime = 2f;
    public float shakeDuration = 0.35f;
    public float shakeRotAmplitude = 10f;
    public float shakeFrequency = 18f;
    public bool tintDuringShake = true;
    public Color shakeTargetColor = new(1f, 0f, 0f, 1f);
    public Curve tintEaseCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public List<Sprite> explosionFrames = new();
    public float explosionFPS = 16f;
    public float explosionScale = 1f;
    public Vector2 explosionOffset;
    public string explosionSortingLayer = "Default";
    public int explosionSortingOrder = SortingOrders.Effect;
    public bool explosionInheritSortingFromBomb = true;
    /// <summary>
    /// Motors switched off by the latest blast. ApplyExplosionForce puts a new list here each time,
    /// so a restore still waiting keeps its own.
    /// </summary>
    public List<(WheelJoint joint, bool on)> motorsToRestore = new();

    private sealed class RandomSource
    {
        public Random rng = new();
    }

    /// <summary>Random source of the blast's fallback directions, one per engine (replaceable in tests).</summary>
    internal static Random Rng
    {
        get => Engine.Current.Services.State<RandomSource>().rng;
        set => Engine.Current.Services.State<RandomSource>().rng = value;
    }

    /// <summary>True once the explosion sequence has begun.</summary>
    public bool Exploding { get; private set; }

    /// <summary>
    /// With the defaults each side is 2 * 1.18 - 0.02 = 2.34; the small negative adjustment keeps
    /// the box just inside its cells.
    /// </summary>
    public Vector2 GetBoxSize() =>
        new(sizeInCells.x * cellSize + sizeAdjust, sizeInCells.y * cellSize + sizeAdjust);

    public Vector2 ForceBoxSize => new(explosionGridSize.x * cellSize, explosionGridSize.y * cellSize);

    /// <summary>
    /// Half the diagonal of the force box, so its corners lie at fraction 1. The default box of 5.9
    /// by 5.9 gives about 4.17. The lower limit keeps the later division valid.
    /// </summary>
    public float ForceRadius => Math.Max(ForceBoxSize.Length() / 2f, 0.001f);

    protected override void OnStart()
    {
        if (autoFuse) Invoke(nameof(ExplodeSequence), fuseTime);
    }

    public void ExplodeSequence()
    {
        // Set before the routine starts, so BombTrigger skips this bomb from now on.
        Exploding = true;
        StartRoutine(ShakeTintThenFlipbookThenDetonate());
    }

    private IEnumerator ShakeTintThenFlipbookThenDetonate()
    {
        var renderers = Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        // Colours before the tint, in the same order as renderers; each step blends from these, so
        // the tint does not build up on itself.
        var saved = renderers.Select(r => r.Color).ToArray();
        float r0 = Transform.Rotation;
        float t = 0f;
        while (t < shakeDuration)
        {
            float a = shakeRotAmplitude * MathF.Sin(Time.Now * shakeFrequency);
            Transform.Rotation = r0 + a;
            if (tintDuringShake)
            {
                float p = Mathx.Clamp01(t / Math.Max(shakeDuration, 0.0001f));
                float k = Mathx.Clamp01(tintEaseCurve.Evaluate(p));
                for (int i = 0; i < renderers.Count; i++)
                {
                    if (!renderers[i].IsAlive) continue;
                    var s = saved[i];
                    // Blends towards the target and keeps the sprite's own alpha. A green of 1
                    // with target 0 and k = 0.5 becomes 0.5.
                    renderers[i].Color = new Color(
                        s.R + k * (shakeTargetColor.R - s.R),
                        s.G + k * (shakeTargetColor.G - s.G),
                        s.B + k * (shakeTargetColor.B - s.B),
                        s.A);
                }
            }
            t += Time.DeltaTime;
            yield return null;
        }
        // The sine can stop at any angle, so the starting rotation is put back before the blast.
        Transform.Rotation = r0;
        PreBreak();
        foreach (var r in renderers) if (r.IsAlive) r.Enabled = false;

        if (explosionFrames.Count > 0)
        {
            var fx = SpawnExplosionFlipbook();
            // Waits as long as PlayOnce needs, with the same lower limit on the frame rate: 8
            // frames at 16 per second take 0.5 s.
            yield return new WaitSeconds(Math.Max(0.01f, explosionFrames.Count / Math.Max(explosionFPS, 1f)));
            if (fx.IsAlive) SceneObject.Destroy(fx);
        }
        Detonate();
    }

    private SceneObject SpawnExplosionFlipbook()
    {
        var fx = new SceneObject(FlipbookName);
        fx.Transform.Position = Transform.Position + explosionOffset;
        float sc = Math.Max(explosionScale, 0.001f);
        fx.Transform.LocalScale = new Vector2(sc, sc);
        var sr = fx.AddComponent<SpriteRenderer>();
        if (explosionInheritSortingFromBomb)
        {
            var own = Owner.GetComponentInChildren<SpriteRenderer>();
            // One step above the bomb's own sprite, on the same sorting layer.
            if (own is not null) { sr.SortingLayer = own.SortingLayer; sr.SortingOrder = own.SortingOrder + 1; }
        }
        else { sr.SortingLayer = explosionSortingLayer; sr.SortingOrder = explosionSortingOrder; }
        StartRoutine(PlayOnce(sr));
        return fx;
    }

    private IEnumerator PlayOnce(SpriteRenderer sr)
    {
        float dt = 1f / Math.Max(explosionFPS, 1f);
        // Plays a copy of the list, so changing explosionFrames during playback does not break the
        // loop.
        foreach (var frame in explosionFrames.ToArray())
        {
            if (sr.IsAlive) sr.Sprite = frame;
            yield return new WaitSeconds(dt);
        }
    }

    /// <summary>Breaks the crates of the blast box, pushes bodies, vibrates, schedules the motor restore.</summary>
    public void PreBreak()
    {
        var pos = Transform.Position;
        foreach (var c in Physics.OverlapBoxAll(pos, GetBoxSize(), 0f, blockMask))
        {
            if (!c.IsAlive) continue;
            var crate = HitObject(c).GetComponentInParent<BreakableCrate>(includeInactive: true);
            if (crate is null) continue;
            // Must come before Break: pieces without sprites of their own copy the crate's current
            // sprite, which would otherwise be the cracked preview.
            crate.PreviewRevert();
            crate.Break(pos);
        }
        ApplyExplosionForce();
        Device.Vibrate();
        // Read after ApplyExplosionForce, which replaces the field with the list it has just
        // filled.
        var list = motorsToRestore;
        Engine.Current.Routines.StartGlobal(RestoreVehicleMotors(list, restoreMotorDelay));
    }

    /// <summary>
    /// A collider may sit on a child, so the object owning the attached body counts as the one hit.
    /// </summary>
    private static SceneObject HitObject(Collider c) => c.AttachedBody?.Owner ?? c.Owner;

    private void ApplyExplosionForce()
    {
        var pos = Transform.Position;
        var hits = Physics.OverlapBoxAll(pos, ForceBoxSize, 0f, forceLayerMask);
        motorsToRestore = new List<(WheelJoint, bool)>();
        float radius = ForceRadius;
        foreach (var c in hits)
        {
            if (!c.IsAlive) continue;
            var rb = c.AttachedBody;
            if (rb is null) continue;
            foreach (var j in rb.Owner.GetComponentsInChildren<WheelJoint>())
            {
                bool on = j.UseMotor;
                j.UseMotor = false;
                // Remembers just the motors that were running. A body met again through a second
                // collider has them off already, so no joint is listed twice.
                if (on) motorsToRestore.Add((j, true));
            }
            var d = rb.Owner.Transform.Position - pos;
            float dist = d.Length();
            Vector2 dir;
            // A body on the bomb's centre has no direction away from it, and dividing by its
            // distance would fail, so a random angle is used.
            if (dist < 0.001f)
            {
                float th = (float)(Rng.NextDouble() * 360.0) * Mathx.Deg2Rad;
                dir = new Vector2(MathF.Cos(th), MathF.Sin(th));
            }
            else dir = d / dist;
            float g = distanceFalloff.Evaluate(Math.Min(dist / radius, 1f));
            // Added straight to the velocity, so mass plays no part. Strength 1 adds the full 15
            // units per second by default.
            rb.Velocity += dir * g * explosionVelocity;
            float spin = g * explosionAngularVelocity * 0.017453292f;
            // Bodies left of the bomb turn one way and the others the opposite way; full strength
            // is 360 degrees, about 6.28 radians, per second.
            rb.AngularVelocity += rb.Position.X < pos.X ? spin : -spin;
        }
    }

    private static IEnumerator RestoreVehicleMotors(List<(WheelJoint joint, bool on)> list, float delay)
    {
        yield return new WaitSeconds(delay);
        // Joints destroyed during the delay are skipped.
        foreach (var (j, on) in list) if (j.IsAlive) j.UseMotor = on;
        list.Clear();
    }

    /// <summary>Destroys the "StaticBlock" blocks of the blast box that are not crates, then the bomb.</summary>
    public void Detonate()
    {
        var pos = Transform.Position;
        foreach (var c in Physics.OverlapBoxAll(pos, GetBoxSize(), 0f, blockMask))
        {
            if (!c.IsAlive) continue;
            var hit = HitObject(c);
            // Crates are left out because Break has already decided whether they vanish later or
            // fall as a loose body.
            if (hit.GetComponentInParent<BreakableCrate>(includeInactive: true) is not null) continue;
            if (hit.LayerName == GameLayers.StaticBlock) SceneObject.Destroy(hit);
        }
        if (destroySelf) SceneObject.Destroy(Owner);
    }
}
