using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// One of a pair of portals. A car's body or a free body that enters is moved, in the portal's next frame,
/// to the same offset at the paired portal; its velocity turns by the difference of the two portals'
/// rotations at the same speed, and all spinning stops. A body that was sent is held by the pair until no
/// part of it overlaps either door: a car that stays in the exit door (slow, tilted, on its roof) is not sent
/// back and forth, it leaves the exit once.
/// </summary>
public sealed class Portal : Component
{
    public const float TELEPORT_COOLDOWN = 0.5f;
    public const float EXIT_DISTANCE_THRESHOLD = 0.5f;

    public Portal? otherPortal;
    public Vector2 prePosition;
    public bool stop;
    public Vector2 crossPoint;
    public Collider? portalCollider;
    public bool carInPortal;
    public SceneObject? currentObjectInPortal;
    public bool isTeleporting;
    public float lastTeleportTime = -999f;

    /// <summary>Bodies this pair has sent that still overlap one of its doors; shared by both doors.</summary>
    private HashSet<SceneObject> held = new();

    /// <summary>Name of the paired portal among this portal's siblings; lets level files pair portals.</summary>
    public string otherPortalName = "";

    protected override void OnStart()
    {
        prePosition = Vector2.Zero;
        portalCollider = GetComponent<Collider>();
        if (portalCollider is not null) portalCollider.IsTrigger = true;
        if (otherPortal is null && !string.IsNullOrEmpty(otherPortalName))
        {
            var parent = Owner.Parent;
            var found = parent is not null ? parent.Find(otherPortalName) : SceneObject.FindByName(otherPortalName);
            otherPortal = found?.GetComponent<Portal>();
            if (otherPortal is null) Log.Warning($"[Portal] {Owner.Name}: no portal named '{otherPortalName}' to pair with.");
        }
        if (otherPortal is not null) held = otherPortal.held;
    }

    /// <summary>True while <paramref name="o"/> was sent by this pair and has not yet left both doors.</summary>
    public bool IsHeld(SceneObject o) => held.Contains(o);

    /// <summary>How far past a door's box a held body must be before it is let go: by then the physics has reported it out.</summary>
    public const float RELEASE_MARGIN = 0.2f;

    private bool Overlaps(SceneObject o)
    {
        if (!portalCollider.IsAlive || !portalCollider.Enabled) return false;
        var b = portalCollider.Bounds;
        var door = new Rect(b.X - RELEASE_MARGIN, b.Y - RELEASE_MARGIN, b.Width + 2 * RELEASE_MARGIN, b.Height + 2 * RELEASE_MARGIN);
        foreach (var c in o.GetComponentsInChildren<Collider>())
            if (!c.IsTrigger && c.Enabled && c.Bounds.Overlaps(door)) return true;
        return false;
    }

    // A held body is let go once no part of it overlaps either door.
    private void ReleaseWhatLeft()
    {
        if (held.Count == 0) return;
        held.RemoveWhere(o => !o.IsAlive || (!Overlaps(o) && !(otherPortal.IsAlive && otherPortal.Overlaps(o))));
    }

    // ---- which colliders are sent --------------------------------------------------------

    private static RigidBody? BodyOf(Collider c) =>
        c.AttachedBody ?? c.Owner.GetComponent<RigidBody>() ?? c.Owner.Parent?.GetComponentInParent<RigidBody>(includeInactive: true);

    public static bool IsCarCollider(Collider c)
    {
        var rb = BodyOf(c);
        if (rb is null || rb.Kind == BodyKind.Kinematic) return false;
        if (c.Owner.Name.ToLowerInvariant().Contains("wheel")) return false;
        var parent = rb.Owner.Parent;
        var car = rb.Owner.GetComponentInParent<CarController>(includeInactive: true);
        if (IsWheel(rb, car)) return false;
        if (parent is null || parent.GetComponent<RigidBody>() is null) return true;
        if (car is null) return false;
        return car.carBody == rb.Owner || car.Owner == rb.Owner;
    }

    /// <summary>
    /// A wheel: a body joined as the wheel side of a wheel joint, or one carrying a wheel joint itself while not
    /// being a car's body (wheel joints sit on the car body here and on the wheel in other set-ups).
    /// </summary>
    private static bool IsWheel(RigidBody rb, CarController? car)
    {
        if (rb.Owner.GetComponent<WheelJoint>() is not null && (car is null || car.carBody != rb.Owner)) return true;
        foreach (var j in SceneObject.FindObjectsOfType<WheelJoint>(includeInactive: true))
            if (j.ConnectedBody == rb) return true;
        return false;
    }

    public static SceneObject? GetRootObject(Collider c)
    {
        var rb = BodyOf(c);
        if (rb is null) return null;
        var car = rb.Owner.GetComponentInParent<CarController>(includeInactive: true);
        if (car is not null) return car.Owner;
        var o = rb.Owner;
        while (o.Parent is not null && o.Parent.GetComponent<RigidBody>() is not null) o = o.Parent;
        return o;
    }

    public static RigidBody? GetMainRigidbody(SceneObject root)
    {
        var car = root.GetComponent<CarController>();
        if (car is not null)
        {
            var body = car.carBody?.GetComponent<RigidBody>() ?? root.Find("CarBody")?.GetComponent<RigidBody>();
            if (body is not null) return body;
        }
        return root.GetComponent<RigidBody>();
    }

    // ---- contacts ---------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCarCollider(other)) return;
        var root = GetRootObject(other);
        if (root is null) return;
        currentObjectInPortal = root;
        carInPortal = true;
        var pos = root.Transform.Position;
        crossPoint = portalCollider.IsAlive ? ClosestOnBounds(portalCollider.Bounds, pos) : pos;
        prePosition = pos;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsAlive && !other.Owner.IsAlive) return;
        if (!IsCarCollider(other)) return;
        var root = GetRootObject(other);
        if (root is null) return;
        if (currentObjectInPortal is not null && currentObjectInPortal != root) return;
        carInPortal = false;
        currentObjectInPortal = null;
        isTeleporting = false;
        if (otherPortal is not null) otherPortal.isTeleporting = false;
    }

    private static Vector2 ClosestOnBounds(Rect b, Vector2 p) =>
        new(Math.Clamp(p.X, b.X, b.XMax), Math.Clamp(p.Y, b.Y, b.YMax));

    // ---- sending ------------------------------------------------------------------------

    public bool CanTeleport()
    {
        if (!currentObjectInPortal.IsAlive || isTeleporting) return false;
        if (held.Contains(currentObjectInPortal)) return false;
        if (lastTeleportTime > -100f)
        {
            float since = Time.Now - lastTeleportTime;
            if (since < TELEPORT_COOLDOWN) return false;
            if (since < 1f)
            {
                var p = currentObjectInPortal.Transform.Position;
                if (Vector2.Distance(p, Transform.Position) < EXIT_DISTANCE_THRESHOLD) return false;
                if (otherPortal is not null && Vector2.Distance(p, otherPortal.Transform.Position) < EXIT_DISTANCE_THRESHOLD) return false;
            }
        }
        return true;
    }

    protected override void OnUpdate()
    {
        ReleaseWhatLeft();
        if (CanTeleport() && !stop && carInPortal)
        {
            TeleportCar();
        }
        else stop = false;
    }

    public void TeleportCar()
    {
        var o = currentObjectInPortal;
        if (!o.IsAlive) return;
        if (!otherPortal.IsAlive)
        {
            Log.Warning($"[Portal] {Owner.Name} has no paired portal.");
            return;
        }
        float now = Time.Now;
        isTeleporting = true; lastTeleportTime = now;
        otherPortal.isTeleporting = true; otherPortal.lastTeleportTime = now;
        carInPortal = false;
        otherPortal.currentObjectInPortal = o;
        otherPortal.carInPortal = false;
        otherPortal.held = held;
        held.Add(o);

        float turn = otherPortal.Transform.Rotation - Transform.Rotation;

        Vector2 v; float s;
        var rb = GetMainRigidbody(o) ?? o.GetComponent<RigidBody>();
        if (rb is not null) { v = rb.Velocity; s = v.Length(); }
        else
        {
            var d = crossPoint - prePosition;
            float len = d.Length();
            var u = len > 0.00001f ? d / len : Vector2.Zero;
            float dt = Time.DeltaTime;
            if (u.Length() > 0.01f && dt > 0) { s = len / dt; v = u * s; }
            else { s = 0; v = Vector2.Zero; }
        }
        var w = Mathx.Rotate(v, turn);
        float wl = w.Length();
        var exit = s > 0.01f && wl > 0.01f ? w / wl * s : Vector2.Zero;

        var target = crossPoint - Transform.Position + otherPortal.Transform.Position;
        PhysicsMoves.Teleport(o, target - o.Transform.Position);

        foreach (var body in o.GetComponentsInChildren<RigidBody>())
        {
            body.Velocity = exit;
            body.AngularVelocity = 0f;
        }

        otherPortal.prePosition = o.Transform.Position;
        prePosition = o.Transform.Position;
        stop = true; otherPortal.stop = true;
        currentObjectInPortal = null;
    }
}
