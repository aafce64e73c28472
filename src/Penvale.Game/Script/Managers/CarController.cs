using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Personalization;

namespace PlayWorld;

/// <summary>
/// The root of a car: holds the car still until a start button releases it, keeps the body from turning
/// until it first finds ground, slides the body's centre of mass with its tilt every physics step, dresses
/// the car in the equipped skins and pulses the springs mounted on its body.
/// </summary>
public sealed class CarController : Component
{
    public bool cantRotate;
    public bool failed, succeed;
    public bool started;
    public string carID = "";
    public Color carColor = Color.Red;
    public SceneObject? carBody;
    public Transform? groundCheck1;
    public float groundCheckLength = 1.8f;
    public int whatIsGound = Layers.All;
    public float baseY = -0.5f;
    public float minX = -0.7f, maxX = 0.7f;
    public float minAngle = -90f, maxAngle = 90f;
    public RigidBody? carRb;
    public RigidBody? carBodyRb;
    public SpriteRenderer? carBodySpriteRenderer;
    public SpriteRenderer? carBackedSpriteSpriteRenderer;
    public SpriteRenderer?[] Wheels = new SpriteRenderer?[2];
    private bool _lastStarted;
    public float springMoveDistance = 1f;
    public readonly Dictionary<Spring, Vector2> springOriginalPositions = new();

    public const float SPRING_ANIMATION_DURATION = 0.4f;

    // The cars switched on, kept by the cars themselves: the level's fail checks look at every car several
    // times a second, and a search of the scene for them walks every object and component. Kept on the running
    // engine, so a new engine never sees the cars of one left behind.
    private sealed class SwitchedOn { public readonly List<CarController> Cars = new(); }

    private static List<CarController> SwitchedOnCars => Engine.Current.Services.State<SwitchedOn>().Cars;

    /// <summary>Fills the list with the cars active and enabled now (what a search of the scene for cars finds).</summary>
    public static void ActiveCars(List<CarController> into)
    {
        into.Clear();
        foreach (var c in SwitchedOnCars) if (c.IsActiveAndEnabled) into.Add(c);
    }

    protected override void OnEnable() { var cars = SwitchedOnCars; if (!cars.Contains(this)) cars.Add(this); }
    protected override void OnDisable() => SwitchedOnCars.Remove(this);
    protected override void OnDestroy() => SwitchedOnCars.Remove(this);

    protected override void OnStart()
    {
        carRb = GetComponent<RigidBody>();
        carBodyRb = carBody?.GetComponent<RigidBody>();
        if (carBody is not null) carBody.Transform.Position = Transform.Position;
        ChangeCarRotateState(true);
        ApplyPhysicsLock(started);
        _lastStarted = started;

        var body = NamedBody;
        carBodySpriteRenderer = body?.GetComponent<SpriteRenderer>();
        carBackedSpriteSpriteRenderer = body?.Find("BackedSprite")?.GetComponent<SpriteRenderer>();
        Wheels = new[] { Owner.Find("Wheel1")?.GetComponent<SpriteRenderer>(), Owner.Find("Wheel2")?.GetComponent<SpriteRenderer>() };
        ApplyPersonalization();
    }

    public const string BodyName = "CarBody";
    private SceneObject? _namedBody;

    /// <summary>The child named "CarBody", the one the car's looks and its box in the view are read from; kept once found.</summary>
    public SceneObject? NamedBody => _namedBody.IsAlive && _namedBody!.Transform.Parent == Transform && _namedBody.Name == BodyName ? _namedBody : _namedBody = Owner.Find(BodyName);

    protected override void OnUpdate()
    {
        if (carRb && carBody) carRb!.MovePosition(carBody!.Transform.Position);
        if (started != _lastStarted)
        {
            ApplyPhysicsLock(started);
            _lastStarted = started;
        }
        _restSeconds = started && carBodyRb is { } b && b.Velocity.Length() < RestSpeed ? _restSeconds + Time.DeltaTime : 0f;
        if (cantRotate && (IsGroundDectected() || (_restSeconds > RestSecondsBeforeLook && RestsOnGroundHeld()))) ChangeCarRotateState(false);
    }

    /// <summary>
    /// Above this spin (degrees a second) the centre of mass stays where it is: moved under a tumbling body, each
    /// slide hands the body a kick of speed, and a car rolling over on the ground would pump itself into the sky.
    /// </summary>
    public const float MaxSpinForCentreSlide = 240f;

    protected override void OnFixedStep()
    {
        if (!carBodyRb) return;
        var rb = carBodyRb!;
        if (MathF.Abs(rb.AngularVelocity) > MaxSpinForCentreSlide) return;
        float a = rb.Transform.Rotation % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        float t = minAngle == maxAngle ? 0f : Mathx.Clamp01((Math.Clamp(a, Math.Min(minAngle, maxAngle), Math.Max(minAngle, maxAngle)) - minAngle) / (maxAngle - minAngle));
        float s = rb.Transform.Parent?.LocalScale.Y ?? 1f;
        rb.CenterOfMass = new Vector2(s * (minX + t * (maxX - minX)), s * baseY);
    }

    /// <summary>Frozen (true) or free (false) rotation of the body.</summary>
    public void ChangeCarRotateState(bool state)
    {
        cantRotate = state;
        var rb = carBodyRb ?? carBody?.GetComponent<RigidBody>();
        if (rb) rb!.FreezeRotation = state;
    }

    /// <summary>How far above the probe the downward looks start: about the wheels' centres.</summary>
    public const float GroundLookRise = 0.34f;

    /// <summary>Below this speed (m/s) a started car counts as at rest; held that long (s) it looks for ground under its ends.</summary>
    public const float RestSpeed = 0.2f, RestSecondsBeforeLook = 0.5f;

    private float _restSeconds;

    /// <summary>A ray from the probe towards world +x hits something on the ground layers.</summary>
    public bool IsGroundDectected()
    {
        if (groundCheck1 is null || !groundCheck1.Owner) return false;
        return Physics.Raycast(groundCheck1.Position, Vector2.UnitX, groundCheckLength, whatIsGound, includeTriggers: false) is not null;
    }

    /// <summary>
    /// A car whose rotation is still held and that has come to rest on ground under one end of its body. Level on a
    /// flat stroke the probe's line runs just under the stroke and never meets it, so a car that landed there held
    /// would hang over the stroke's end on one wheel for ever; at rest it looks down past the wheels at both ends.
    /// Asked only once the car has rested a moment, so a moving car turns free exactly where it always did.
    /// </summary>
    public bool RestsOnGroundHeld()
    {
        if (groundCheck1 is null || !groundCheck1.Owner || groundCheck1.Parent is not { } body) return false;
        var local = groundCheck1.LocalPosition;
        var down = -body.Up;
        foreach (float x in new[] { local.X, -local.X })
        {
            var from = body.TransformPoint(new Vector2(x, local.Y + GroundLookRise));
            if (Physics.Raycast(from, down, GroundLookRise + 0.08f, whatIsGound, includeTriggers: false) is not null) return true;
        }
        return false;
    }

    private void ApplyPhysicsLock(bool run)
    {
        foreach (var rb in new[] { carRb, carBodyRb })
        {
            if (!rb) continue;
            rb!.Simulated = run;
            if (!run) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0f; }
        }
    }

    public void ApplyPersonalization()
    {
        var pm = PersonalizationManager.Instance;
        if (pm is null)
        {
            Log.Warning("[CarController] PersonalizationManager未找到，无法应用个性化设置");
            return;
        }
        var bodyItem = pm.currentBody;
        if (bodyItem?.icon is not null && carBodySpriteRenderer)
        {
            carBodySpriteRenderer!.Sprite = bodyItem.icon;
            if (carBackedSpriteSpriteRenderer) carBackedSpriteSpriteRenderer!.Sprite = bodyItem.carIconB;
        }
        var wheelItem = pm.currentWheel;
        if (wheelItem?.icon is not null)
            foreach (var w in Wheels) if (w) w!.Sprite = wheelItem.icon;
    }

    public bool HasSpringInCarBody() => GetSpringsInCarBody().Length > 0;

    /// <summary>Every active spring on the car or below it.</summary>
    public Spring[] GetSpringsInCarBody() =>
        GetComponentsInChildren<Spring>().Where(s => s.Enabled).ToArray();

    public void MoveSpringsDown()
    {
        var springs = GetSpringsInCarBody();
        if (springs.Length == 0)
        {
            Log.Warning("[CarController] Car 下没有找到弹簧");
            return;
        }
        foreach (var s in springs)
        {
            if (!springOriginalPositions.ContainsKey(s)) springOriginalPositions[s] = s.Transform.LocalPosition;
            s.Transform.LocalPosition -= new Vector2(0f, springMoveDistance);
            Log.Info($"[CarController] 弹簧 {s.Name} 向下移动 {springMoveDistance} 单位");
        }
        StartRoutine(PutSpringsBack(springs));
    }

    private IEnumerator PutSpringsBack(Spring[] springs)
    {
        yield return new WaitSeconds(SPRING_ANIMATION_DURATION);
        foreach (var s in springs)
        {
            if (!s || !springOriginalPositions.TryGetValue(s, out var p)) continue;
            s.Transform.LocalPosition = p;
            Log.Info("[CarController] 弹簧 " + s.Name + " 移回原位置");
        }
    }
}
