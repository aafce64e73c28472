using System.Diagnostics;
using Penvale.Engine;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using NVec = System.Numerics.Vector2;

namespace Penvale.Benchmark;

/// <summary>
/// One physics step through the engine layer (transform sync, layers, gravity, contact bookkeeping,
/// callbacks) against the same scene built straight in the physics library: one car, 50 boxes and static
/// strokes of 49 segments adding up to 2,000, 10,000 or 30,000 segments. Each case runs twice and the second
/// run counts (the first lets the runtime optimise the code of both sides); the median of many timed steps.
/// Both cars drive the same way and must end where the other did.
/// </summary>
public static class PhysicsBenchmark
{
    private const int SegmentsPerStroke = 49;
    private const int WarmupSteps = 300;
    private const int TimedSteps = 600;
    private const float Dt = 0.02f;

    public static IReadOnlyList<(string name, double engineMicros, double aetherMicros, float carGap)> Run()
    {
        var results = new List<(string, double, double, float)>();
        foreach (int segments in new[] { 2000, 10000, 30000 })
        {
            Measure(segments);
            var (e, a, gap) = Measure(segments);
            results.Add(($"car + 50 boxes + {segments:N0} stroke segs", e, a, gap));
        }
        return results;
    }

    // Scene layout shared by both builds: the top stroke is the ground the car and boxes use; the rest are
    // rows below it.
    private static List<NVec[]> StrokeLayout(int segments)
    {
        int strokes = (segments + SegmentsPerStroke - 1) / SegmentsPerStroke;
        var list = new List<NVec[]>(strokes);
        for (int s = 0; s < strokes; s++)
        {
            int row = s / 4, col = s % 4;
            float x0 = -20f + col * 30f, y = -row * 1.5f;
            var pts = new NVec[SegmentsPerStroke + 1];
            for (int i = 0; i <= SegmentsPerStroke; i++)
                pts[i] = new NVec(x0 + i * 0.6f, y + 0.05f * MathF.Sin(i * 0.7f));
            list.Add(pts);
        }
        return list;
    }

    private static NVec BoxSpot(int i) => new(-18f + (i % 25) * 1.1f + 60f, 0.6f + (i / 25) * 0.6f);
    private static readonly NVec CarSpot = new(-15f, 1.2f);
    private static readonly NVec[] WheelSpots = { new(-0.7f, -0.35f), new(0.7f, -0.35f) };

    private static (double engine, double aether, float carGap) Measure(int segments)
    {
        var layout = StrokeLayout(segments);
        var engine = BuildEngine(layout);
        var aether = BuildAether(layout);
        var physics = engine.Physics;

        for (int i = 0; i < WarmupSteps; i++)
        {
            physics.Step(Dt); physics.DeliverCallbacks();
            aether.Step(Dt);
        }

        var te = new double[TimedSteps];
        var ta = new double[TimedSteps];
        var sw = new Stopwatch();
        for (int i = 0; i < TimedSteps; i++)
        {
            // Interleaved so that both see the same machine noise.
            sw.Restart();
            physics.Step(Dt); physics.DeliverCallbacks();
            sw.Stop();
            te[i] = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            aether.Step(Dt);
            sw.Stop();
            ta[i] = sw.Elapsed.TotalMicroseconds;
        }
        var ours = SceneObject.FindByName("Car")!.Transform.Position;
        var theirs = aetherCar!.Position;
        engine.Shutdown();
        return (Median(te), Median(ta), Vector2Distance(ours, theirs));
    }

    private static float Vector2Distance(NVec a, AVec b) => NVec.Distance(a, new NVec(b.X, b.Y));

    private static Body? aetherCar;

    private static double Median(double[] v)
    {
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static Penvale.Engine.Engine BuildEngine(List<NVec[]> layout)
    {
        bool echo = Log.EchoToConsole;
        var engine = new Penvale.Engine.Engine(new EngineOptions { DataFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "penvale-bench-physics") });
        Log.EchoToConsole = echo;
        foreach (var pts in layout)
            new SceneObject("Stroke").AddComponent<EdgeCollider>(e => e.SetPoints(pts));
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Box");
            o.Transform.Position = BoxSpot(i);
            o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>(b => b.Size = new NVec(0.5f, 0.5f));
        }
        var car = new SceneObject("Car");
        car.Transform.Position = CarSpot;
        car.AddComponent<RigidBody>();
        car.AddComponent<BoxCollider>(b => b.Size = new NVec(2f, 0.4f));
        foreach (var spot in WheelSpots)
        {
            var w = new SceneObject("Wheel", car);
            w.Transform.LocalPosition = spot;
            var rb = w.AddComponent<RigidBody>();
            w.AddComponent<CircleCollider>(c => { c.Radius = 0.3f; c.Material = new PhysicsMaterial(1f, 0f); });
            car.AddComponent<Penvale.Engine.WheelJoint>(j =>
            {
                j.ConnectedBody = rb; j.Anchor = spot; j.UseMotor = true; j.MotorSpeed = -720f; j.MaxMotorTorque = 20f;
            });
        }
        return engine;
    }

    private static AWorld BuildAether(List<NVec[]> layout)
    {
        var world = new AWorld(new AVec(0f, -9.81f));
        foreach (var pts in layout)
        {
            var body = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
            body.IgnoreCCD = true;
            var v = new Vertices(pts.Select(p => new AVec(p.X, p.Y)));
            var f = body.CreateChainShape(v);
            f.Friction = 0.4f;
        }
        for (int i = 0; i < 50; i++)
        {
            var p = BoxSpot(i);
            var b = world.CreateBody(new AVec(p.X, p.Y), 0f, BodyType.Dynamic);
            b.CreateRectangle(0.5f, 0.5f, 1f, AVec.Zero).Friction = 0.4f;
        }
        var car = aetherCar = world.CreateBody(new AVec(CarSpot.X, CarSpot.Y), 0f, BodyType.Dynamic);
        // Continuous collision for the car and its wheels against everything, as ours keeps it.
        car.IsBullet = true;
        car.CreateRectangle(2f, 0.4f, 1f, AVec.Zero).Friction = 0.4f;
        foreach (var spot in WheelSpots)
        {
            var at = new AVec(CarSpot.X + spot.X, CarSpot.Y + spot.Y);
            var wheel = world.CreateBody(at, 0f, BodyType.Dynamic);
            wheel.CreateCircle(0.3f, 1f).Friction = 1f;
            wheel.IsBullet = true;
            var j = new nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint(car, wheel, at, new AVec(0f, 1f), true)
            {
                MotorEnabled = true, MotorSpeed = -720f * MathF.PI / 180f, MaxMotorTorque = 20f, Frequency = 4f, DampingRatio = 0.7f,
            };
            world.Add(j);
        }
        return world;
    }
}
