using System.Numerics;
using Penvale.Engine;

namespace Tools;

/// <summary>
/// A rocket pad laid by the rocket tool: a trigger that kicks a car's body along the pad's direction once it
/// rolls over it and limits the speed; a one-shot pad is spent by its first kick and vanishes.
/// </summary>
public sealed class RocketPad : Component
{
    public float impulse = 80f;
    public float continuousAccelPerSec;
    public float maxSpeed = 35f;
    public bool oneShot = true;
    public float lifeAfterUse = 0.03f;
    public Transform? arrow;
    public Transform[] visualParts = Array.Empty<Transform>();
    public string[] visualPartNames = { "Square", "Square (1)" };
    public Vector2 dir = new(1, 0);
    public int carLayers = Layers.All;
    public string carTag = "";
    /// <summary>The burn the kick leaves on the car (force and time), so it keeps its speed over a gap.</summary>
    public float burnThrust = 10f;
    public float burnSeconds = 0.6f;

    private Collider? _col;
    private bool _spent;

    public bool Spent => _spent;

    protected override void OnCreate()
    {
        _col = GetComponent<Collider>();
        if (_col is not null) _col.IsTrigger = true;
        if (visualParts.Length == 0)
        {
            var found = new List<Transform>();
            foreach (var n in visualPartNames)
                if (!string.IsNullOrEmpty(n) && ToolCard.FindNamed(Owner, n) is { } o) found.Add(o.Transform);
            visualParts = found.ToArray();
        }
        TurnVisuals(KickDirection);
    }

    public Vector2 KickDirection => dir.LengthSquared() > 0.000001f ? Vector2.Normalize(dir) : Vector2.UnitX;

    public void SetDirection(Vector2 d)
    {
        dir = d.LengthSquared() > 0.000001f ? Vector2.Normalize(d) : Vector2.UnitX;
        TurnVisuals(dir);
    }

    private void TurnVisuals(Vector2 d)
    {
        if (arrow is not null && arrow.Owner.IsAlive) TurnTo(arrow, d);
        foreach (var p in visualParts) if (p is not null && p.Owner.IsAlive) TurnTo(p, d);
    }

    /// <summary>Rotates a transform about z so that its own x axis points along <paramref name="d"/>.</summary>
    public static void TurnTo(Transform t, Vector2 d)
    {
        if (d.LengthSquared() <= 0.000001f) d = Vector2.UnitX;
        t.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    private RigidBody? CarBody(Collider other)
    {
        var rb = other.AttachedBody;
        if (rb is null) return null;
        if ((carLayers & (1 << rb.Owner.Layer)) == 0) return null;
        if (!string.IsNullOrEmpty(carTag) && !rb.Owner.CompareTag(carTag) && !other.Owner.CompareTag(carTag)) return null;
        return rb;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent) return;
        var rb = CarBody(other);
        if (rb is null) return;
        rb.AddForce(KickDirection * impulse, ForceMode.Impulse);
        LimitSpeed(rb);
        if (burnSeconds > 0) RocketBoost.Burn(rb, KickDirection, burnThrust, burnSeconds, maxSpeed);
        if (!oneShot) return;
        _spent = true;
        if (_col is not null) _col.Enabled = false;
        SceneObject.Destroy(Owner, lifeAfterUse);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (continuousAccelPerSec <= 0 || _spent) return;
        var rb = CarBody(other);
        if (rb is null) return;
        rb.AddForce(KickDirection * continuousAccelPerSec * Time.FixedDeltaTime, ForceMode.Impulse);
        LimitSpeed(rb);
    }

    private void LimitSpeed(RigidBody rb)
    {
        if (maxSpeed <= 0) return;
        var v = rb.Velocity;
        if (v.Length() > maxSpeed) rb.Velocity = Vector2.Normalize(v) * maxSpeed;
    }
}
