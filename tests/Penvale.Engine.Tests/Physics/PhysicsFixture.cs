/*
 * Gives physics tests their engine, their scene builders and a way to read callbacks. The test
 * framework creates a new instance for each test, so the constructor and Dispose bracket one test
 * with its own engine, data folder and log capture. The static helpers create scene objects, Steps
 * advances the engine, and a Recorder placed on an object keeps the events for later assertions.
 * Layer settings are static and outlive an instance, which is why they are reset on both ends.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Physics;

/// <summary>A fresh engine per test with scene helpers: strokes, cars, balls, and a callback recorder.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    /// <summary>
    /// Shares its name with its type, so Engine.Run reaches this instance while static helpers can
    /// still write Engine.Current.
    /// </summary>
    protected readonly Engine Engine;
    private readonly string dataDir;
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture exists before the engine
    /// starts.
    /// </summary>
    protected readonly Log.Capture LogCapture = new();

    protected PhysicsTestBase()
    {
        Layers.Reset();
        // The random part keeps tests that run side by side out of each other's folder.
        dataDir = Path.Combine(Path.GetTempPath(), "penvale-physics-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataFolder = dataDir });
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        LogCapture.Dispose();
        Layers.Reset();
        // A leftover temporary folder must not fail a test. A folder that was never created is
        // covered too, as that exception is an IOException.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One fixed step per frame.</summary>
    protected void Steps(int n) => Engine.Run(n, Time.FixedStep);

    /// <summary>
    /// Evaluated anew on each use, so an assertion sees the entries logged up to that moment.
    /// </summary>
    protected IEnumerable<LogEntry> Errors => LogCapture.Entries.Where(e => e.Level >= LogLevel.Error);

    /// <summary>A static polyline of <paramref name="count"/> points from x0 to x1 with gentle bumps.</summary>
    protected static EdgeCollider Stroke(float x0, float x1, float y, int count = 50, float bump = 0.05f, string name = "Stroke")
    {
        var o = new SceneObject(name);
        var pts = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            // Dividing by count - 1 puts the last point on x1: from -5 to 5 with 50 points, i = 49
            // gives 5. The count must be at least 2.
            float x = x0 + (x1 - x0) * i / (count - 1);
            // The wave follows the index, not x: it repeats about every nine points, whatever
            // their spacing. A bump of 0 gives a flat line.
            pts.Add(new Vector2(x, y + bump * MathF.Sin(i * 0.7f)));
        }
        return o.AddComponent<EdgeCollider>(e => e.SetPoints(pts));
    }

    /// <summary>
    /// Wheels, Joints and WheelSpots share an index: joint i holds wheel i at spot i.
    /// </summary>
    protected sealed class Car
    {
        public SceneObject Root = null!;
        public RigidBody Body = null!;
        public RigidBody[] Wheels = null!;
        public WheelJoint[] Joints = null!;
    }

    /// <summary>
    /// Wheel centres in the root's local space; pass them through the root's TransformPoint to
    /// compare with world positions.
    /// </summary>
    protected static readonly Vector2[] WheelSpots = { new(-0.7f, -0.35f), new(0.7f, -0.35f) };

    /// <summary>A chassis box with two motorised wheels (children) on wheel joints; negative motor speed drives toward +x.</summary>
    protected static Car MakeCar(Vector2 position, float motorSpeed = -720f)
    {
        var root = new SceneObject("Car");
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>(b => b.Size = new Vector2(2f, 0.4f));
        var wheels = new RigidBody[2];
        var joints = new WheelJoint[2];
        for (int i = 0; i < 2; i++)
        {
            var w = new SceneObject("Wheel" + i, root);
            w.Transform.LocalPosition = WheelSpots[i];
            wheels[i] = w.AddComponent<RigidBody>();
            w.AddComponent<CircleCollider>(c => { c.Radius = 0.3f; c.Material = new PhysicsMaterial(1f, 0f); });
            // Copied to locals because a for loop has one i for all its passes; a lambda that used
            // i and ran later would see 2.
            var wheel = wheels[i];
            var spot = WheelSpots[i];
            joints[i] = root.AddComponent<WheelJoint>(j =>
            {
                j.ConnectedBody = wheel;
                // The anchor equals the wheel's local position, so on the wheel's side the joint
                // sits at its centre.
                j.Anchor = spot;
                j.UseMotor = true;
                j.MotorSpeed = motorSpeed;
                j.MaxMotorTorque = 20f;
            });
        }
        return new Car { Root = root, Body = body, Wheels = wheels, Joints = joints };
    }

    /// <summary>
    /// With the default radius the centre rests near 0.25 above a flat surface, the number many
    /// height checks build on.
    /// </summary>
    protected static RigidBody Ball(Vector2 position, float radius = 0.25f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<CircleCollider>(c => c.Radius = radius);
        return rb;
    }

    protected static BoxCollider Zone(Vector2 center, Vector2 size, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        return o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
    }
}

/// <summary>Writes every physics callback it gets as "Kind:OtherName".</summary>
public sealed class Recorder : Component
{
    public readonly List<string> Events = new();
    public Action<string, Collider>? OnEvent;

    private void Add(string kind, Collider other)
    {
        // At an exit the other collider may already be destroyed, so its owner is read only while
        // it is alive: "TriggerExit:none".
        Events.Add(kind + ":" + (other.IsAlive ? other.Owner.Name : "none"));
        // Called after the entry is stored, so a handler already finds it in Events.
        OnEvent?.Invoke(kind, other);
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    /// <summary>
    /// LastCollision is set before Add, so an OnEvent handler reads the collision being reported.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) { LastCollision = c; Add("CollisionEnter", c.Collider); }
    protected internal override void OnCollisionExit(Collision c) => Add("CollisionExit", c.Collider);

    /// <summary>
    /// Null until the first collision enter. Neither an exit nor Clear resets it.
    /// </summary>
    public Collision? LastCollision;

    /// <summary>
    /// The colon ends the kind, so a longer kind with the same beginning is not counted.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":"));
    public void Clear() => Events.Clear();
}
