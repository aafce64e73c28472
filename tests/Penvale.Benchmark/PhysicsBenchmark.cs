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
    private const int Rounds = 7;
    private const int StepsPerRound = 120;
    private const float Dt = 0.02f;

    /// <summary>The row's figures and what the timed steps saw (the fewest awake bodies and touching contacts in any step).</summary>
    public sealed record Result(string Name, double EngineMicros, double AetherMicros, float CarGap, Activity Ours, Activity Bare, long CompiledWhileTimed);

    public static IReadOnlyList<Result> Run()
    {
        var results = new List<Result>();
        foreach (int segments in new[] { 2000, 10000, 30000 })
        {
            var layout = StrokeLayout(segments);
            // Throw-away worlds until the runtime stops compiling: the timed worlds are fresh.
            Measure.WarmUp(() => { var (e, a) = (BuildEngine(layout), BuildAether(layout)); for (int i = 0; i < 60; i++) { e.Physics.Step(Dt); e.Physics.DeliverCallbacks(); a.Step(Dt); } e.Shutdown(); }, 1, 12);
            var te = new List<double>(); var ta = new List<double>();
            var ours = Activity.None; var bare = Activity.None;
            float gap = 0;
            long compiled = Measure.CompiledMethods;
            for (int round = 0; round < Rounds; round++)
            {
                var (t1, t2, o, b, g) = Measure1(layout, bareFirst: round % 2 == 1);
                te.AddRange(t1); ta.AddRange(t2);
                ours = ours.Min(o); bare = bare.Min(b); gap = Math.Max(gap, g);
            }
            results.Add(new Result($"car + 50 boxes + {segments:N0} stroke segs", Measure.Median(te), Measure.Median(ta), gap, ours, bare, Measure.CompiledMethods - compiled));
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

    // A fresh pair of worlds timed from their first step: the boxes fall, land and tumble and the car drives,
    // the part of a level that costs (a settled world is mostly asleep).
    private static (List<double> ours, List<double> bare, Activity oursSeen, Activity bareSeen, float carGap) Measure1(List<NVec[]> layout, bool bareFirst)
    {
        var engine = BuildEngine(layout);
        var aether = BuildAether(layout);
        var physics = engine.Physics;
        var car = SceneObject.FindByName("Car")!;
        var te = new List<double>(StepsPerRound);
        var ta = new List<double>(StepsPerRound);
        var o = Activity.None; var b = Activity.None;
        var sw = new Stopwatch();
        // The first steps only drop the bodies onto the ground; the timed steps begin once both are on it.
        for (int i = 0; i < 40; i++) { physics.Step(Dt); physics.DeliverCallbacks(); aether.Step(Dt); }
        for (int i = 0; i < StepsPerRound; i++)
        {
            for (int side = 0; side < 2; side++)
            {
                if ((side == 0) != bareFirst)
                {
                    sw.Restart(); physics.Step(Dt); physics.DeliverCallbacks(); sw.Stop(); te.Add(sw.Elapsed.TotalMicroseconds);
                }
                else { sw.Restart(); aether.Step(Dt); sw.Stop(); ta.Add(sw.Elapsed.TotalMicroseconds); }
            }
            o = o.Min(Activity.Of(physics.World, b => ReferenceEquals(b.Tag is Component c ? c.Owner.Parent ?? c.Owner : null, car) || (b.Tag is Component cc && cc.Owner == car)));
            b = b.Min(Activity.Of(aether, body => body == aetherCar || aetherWheels.Contains(body)));
        }
        float gap = Vector2Distance(car.Transform.Position, aetherCar!.Position);
        engine.Shutdown();
        return (te, ta, o, b, gap);
    }

    private static float Vector2Distance(NVec a, AVec b) => NVec.Distance(a, new NVec(b.X, b.Y));

    private static Body? aetherCar;
    private static readonly List<Body> aetherWheels = new();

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
        aetherWheels.Clear();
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
            aetherWheels.Add(wheel);
            var j = new nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint(car, wheel, at, new AVec(0f, 1f), true)
            {
                MotorEnabled = true, MotorSpeed = -720f * MathF.PI / 180f, MaxMotorTorque = 20f, Frequency = 4f, DampingRatio = 0.7f,
            };
            world.Add(j);
        }
        return world;
    }
}
