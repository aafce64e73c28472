/*
 * Breaks a crate into short-lived pieces. Break hides the sprite, optionally turns the crate into
 * a falling body, and starts SpawnPieces on the crate; each piece then gets its own global
 * FadeAndDestroy routine, so it can outlast the crate. OnCreate stores the intact sprite, which
 * PreviewRevert puts back, and a blast calls that before Break so that pieces do not copy the
 * cracked picture. Random values come from the shared Rng.
 */
using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Ui;

namespace PlayWorld;

/// <summary>
/// A crate that a bomb's blast breaks: it hides its picture, sheds small pieces that fly off or drop and
/// fade, and disappears (or, with <see cref="dropCrateBody"/>, falls as a loose body). It can also show a
/// damage preview and take it back ("PreviewDamage", "PreviewRevert").
/// </summary>
public sealed class BreakableCrate : Component
{
    public enum BreakMode { Explode = 0, Drop = 1 }

    public const string DebrisPrefix = "CrateDebris_";

    public BreakMode breakMode = BreakMode.Drop;
    public SpriteRenderer? crateSR;
    public Sprite? crackedSprite;
    public bool hideCrateOnBreak = true;
    public List<Sprite> debrisSprites = new();
    public int debrisCount = 8;
    public Vector2 debrisScaleRange = new(0.35f, 0.6f);
    public float debrisGravityScale = 2.2f;
    public float debrisLinearDrag = 0.25f;
    public float debrisAngularDrag = 0.15f;
    public float debrisLifeTime = 1f;
    /// <summary>Radius of a piece's collider before its scale.</summary>
    public float debrisRadius = 0.3f;
    public float debrisFadeTime = 0.45f;
    public float impulseMin = 0.8f;
    public float impulseMax = 1.6f;
    public float extraUpBias = 0.25f;
    public float torqueMin = -90f;
    public float torqueMax = 90f;
    public Vector2 spawnJitterXY = new(0.08f, 0.06f);
    /// <summary>
    /// Seconds between pieces, used in Drop mode when syncWithExplosionFX is off.
    /// </summary>
    public Vector2 dropDelayRange = new(0f, 0.12f);
    public Vector2 dropHorizSpeed = new(-0.6f, 0.6f);
    public Vector2 dropUpSpeed = new(0.1f, 0.6f);
    public Vector2 dropAngularSpeed = new(-120f, 120f);
    public bool inheritSortingFromCrate = true;
    public int debrisOrderOffset = 1;
    public string debrisSortingLayer = "Default";
    public int debrisSortingOrder = SortingOrders.Effect;
    public bool dropCrateBody;
    public float crateBodyImpulse = 0.8f;
    public float crateBodyTorque = 40f;
    public float crateBodyGravity = 2f;
    public bool syncWithExplosionFX = true;
    private Sprite? _backupSprite;

    private sealed class RandomSource
    {
        public Random rng = new();
    }

    /// <summary>Random source of the pieces, one per engine (replaceable in tests).</summary>
    internal static Random Rng
    {
        get => Engine.Current.Services.State<RandomSource>().rng;
        set => Engine.Current.Services.State<RandomSource>().rng = value;
    }

    protected override void OnCreate()
    {
        if (crateSR is null)
        {
            crateSR = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        }
        // Taken once at creation; a sprite assigned later is replaced by this one when a preview
        // is reverted.
        if (crateSR is not null) _backupSprite = crateSR.Sprite;
    }

    public void PreviewDamage()
    {
        if (!crateSR.IsAlive || crackedSprite is null) return;
        crateSR.Sprite = crackedSprite;
        crateSR.Color = new Color(1, 1, 1, 0.9f);
    }

    public void PreviewRevert()
    {
        if (!crateSR.IsAlive) return;
        crateSR.Sprite = _backupSprite;
        // Sets opaque white, not a remembered colour, so a tint given to the crate elsewhere is
        // lost here.
        crateSR.Color = new Color(1, 1, 1, 1);
    }

    public void Break(Vector2 explosionPos)
    {
        // A disabled or destroyed crate does not break.
        if (!Enabled || !this.IsAlive) return;
        bool hasSR = crateSR.IsAlive;
        if (hideCrateOnBreak && hasSR) crateSR!.Enabled = false;

        if (dropCrateBody)
        {
            // Reuses a body the crate already has, since dropping needs one to push.
            var rb = GetComponent<RigidBody>() ?? Owner.AddComponent<RigidBody>();
            rb.GravityScale = crateBodyGravity;
            var dir = Normalized(Transform.Position - explosionPos);
            if (dir.LengthSquared() < 0.0001f) dir = RandomDirection();
            // The small upward part lifts the crate. One straight to the right of the blast gets
            // 0.8 * (1, 0.2) = (0.8, 0.16) by default.
            rb.AddForce(crateBodyImpulse * (dir + new Vector2(0f, 0.2f)), ForceMode.Impulse);
            rb.AddTorque(Range(-crateBodyTorque, crateBodyTorque), ForceMode.Impulse);
        }

        // Sorting is read now and passed along, so pieces that appear after a delay still use the
        // values from the moment of breaking.
        string layer = hasSR ? crateSR!.SortingLayer : "Default";
        int order = hasSR ? crateSR!.SortingOrder : 0;
        StartRoutine(SpawnPieces(explosionPos, layer, order, hasSR));

        if (!dropCrateBody)
        {
            var col = GetComponent<Collider>();
            if (col is not null) col.Enabled = false;
            // The hidden crate stays until its pieces have had time to go, 1 + 0.45 + 0.1 = 1.55 s
            // by default. SpawnPieces runs on it, and the longest default delays, 8 * 0.12 = 0.96
            // s, fit within that.
            SceneObject.Destroy(Owner, Math.Max(debrisLifeTime + debrisFadeTime + 0.1f, 0.05f));
        }
    }

    private IEnumerator SpawnPieces(Vector2 explosionPos, string layer, int order, bool inherit)
    {
        for (int i = 0; i < debrisCount; i++)
        {
            // Delays add up from piece to piece. In the other cases nothing here waits and the
            // pieces all appear in one go.
            if (breakMode == BreakMode.Drop && !syncWithExplosionFX)
            {
                float delay = Range(dropDelayRange.X, dropDelayRange.Y);
                if (delay > 0) yield return new WaitSeconds(delay);
            }
            var piece = new SceneObject(DebrisPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (Layers.Find(Levels.GameLayers.Debris) >= 0) piece.LayerName = Levels.GameLayers.Debris;
            // Dropped pieces start scattered around the crate's centre; exploding ones start
            // exactly on it and are parted by their impulses.
            var offset = breakMode == BreakMode.Drop
                ? new Vector2(Range(-spawnJitterXY.X, spawnJitterXY.X), Range(-spawnJitterXY.Y, spawnJitterXY.Y))
                : Vector2.Zero;
            piece.Transform.Position = Transform.Position + offset;
            float sc = Range(debrisScaleRange.X, debrisScaleRange.Y);
            piece.Transform.LocalScale = new Vector2(sc, sc);

            var sr = piece.AddComponent<SpriteRenderer>();
            // Picks one of the given sprites at random, or shows the whole crate's sprite, scaled
            // down, when there are none.
            if (debrisSprites.Count > 0) sr.Sprite = debrisSprites[Rng.Next(debrisSprites.Count)];
            else if (crateSR.IsAlive) sr.Sprite = crateSR.Sprite;
            if (inheritSortingFromCrate && inherit && crateSR.IsAlive)
            {
                sr.SortingLayer = layer;
                sr.SortingOrder = order + debrisOrderOffset;
            }
            else
            {
                sr.SortingLayer = debrisSortingLayer;
                sr.SortingOrder = debrisSortingOrder;
            }

            // A small round collider so the pieces land on the ground and on strokes (their layer never meets a car).
            piece.AddComponent<CircleCollider>(c => c.Radius = debrisRadius);
            var rb = piece.AddComponent<RigidBody>(b =>
            {
                b.GravityScale = debrisGravityScale;
                b.LinearDamping = debrisLinearDrag;
                b.AngularDamping = debrisAngularDrag;
            });
            if (breakMode == BreakMode.Drop)
            {
                // Drop mode sets the speed directly, while Explode mode below applies impulses,
                // whose effect depends on the piece's mass.
                rb.Velocity = new Vector2(Range(dropHorizSpeed.X, dropHorizSpeed.Y), Range(dropUpSpeed.X, dropUpSpeed.Y));
                rb.AngularVelocity = Range(dropAngularSpeed.X, dropAngularSpeed.Y);
            }
            else
            {
                var dir = Normalized(Transform.Position - explosionPos);
                if (dir.LengthSquared() < 0.0001f) dir = RandomDirection();
                // Normalised again so the upward part changes the angle and not the strength: (1,
                // 0) becomes (1, 0.25) and then about (0.97, 0.24).
                dir = Normalized(dir + new Vector2(0f, extraUpBias));
                rb.AddForce(dir * Range(impulseMin, impulseMax), ForceMode.Impulse);
                rb.AddTorque(Range(torqueMin, torqueMax), ForceMode.Impulse);
            }
            Engine.Current.Routines.StartGlobal(FadeAndDestroy(piece, debrisLifeTime, debrisFadeTime));
        }
    }

    /// <summary>Waits, fades the piece out while slowing it, then destroys it; runs on even when the crate is gone.</summary>
    public static IEnumerator FadeAndDestroy(SceneObject go, float life, float fade)
    {
        var sr = go.GetComponent<SpriteRenderer>();
        var rb = go.GetComponent<RigidBody>();
        if (life > 0) yield return new WaitSeconds(life);
        // Read after the wait, so the fade keeps the colour the piece has by then; its alpha is
        // not kept and the fade starts from 1.
        var c0 = sr.IsAlive ? sr.Color : Color.White;
        float t = 0f;
        while (t < fade)
        {
            // Halfway through the default 0.45 s the alpha is 0.5. A fade time of zero skips the
            // loop and the piece goes at once.
            if (sr.IsAlive) sr.Color = new Color(c0.R, c0.G, c0.B, 1f - Mathx.Clamp01(t / Math.Max(fade, 0.0001f)));
            if (rb.IsAlive)
            {
                // Applied once per frame: after 20 frames about 36% of the speed is left, apart
                // from gravity and contacts.
                rb.Velocity *= 0.95f;
                rb.AngularVelocity *= 0.95f;
            }
            t += Time.DeltaTime;
            yield return null;
        }
        if (go.IsAlive) SceneObject.Destroy(go);
    }

    private static Vector2 Normalized(Vector2 v)
    {
        float l = v.Length();
        // Too short a vector gives zero instead of a division by almost nothing; Break and
        // SpawnPieces test for that and choose a random direction.
        return l > 0.00001f ? v / l : Vector2.Zero;
    }

    private static Vector2 RandomDirection()
    {
        // A point inside the unit circle, normalised.
        Vector2 p;
        // Draws again while the point lies outside the circle; keeping the corners of the square
        // would favour diagonal directions.
        do p = new Vector2(Range(-1f, 1f), Range(-1f, 1f)); while (p.LengthSquared() > 1f);
        return Normalized(p);
    }

    /// <summary>
    /// Linear between a and b: a draw of 0.5 over -0.6..0.6 gives 0. Equal ends give that value.
    /// </summary>
    private static float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
}
