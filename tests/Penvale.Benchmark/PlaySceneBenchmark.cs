using System.Diagnostics;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Game;
using PlayWorld;
using Raylib_cs;
using Scenes;
using Session;
using TessorGames.Storage;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Penvale.Benchmark;

/// <summary>
/// The play scene with a sample level, its car running and drawn strokes of 50 segments made like the pen
/// makes them: (1) the physics step against the same bodies, fixtures and joints cloned into a bare Aether
/// world (the car's position must match at the end); (2) a whole frame (update, physics, draw) against a bare
/// raylib program that draws the very shapes our frame drew and steps the bare clone as often.
/// </summary>
public static class PlaySceneBenchmark
{
    public const string Level = "Prefabs/Levels/Samples/A01_Gap";
    private const int SegmentsPerStroke = 50;
    private const float Dt = 0.02f;
    /// <summary>How far the two worlds' cars may drift apart (metres) before the row counts as unequal work.</summary>
    public const float CarTolerance = 0.05f;

    public static List<Vector2[]> StrokeLayout(int segments)
    {
        int strokes = Math.Max(1, segments / SegmentsPerStroke);
        int rows = (strokes + 3) / 4;
        float gap = Math.Min(0.9f, 5f / Math.Max(1, rows - 1));
        var list = new List<Vector2[]>();
        for (int s = 0; s < strokes; s++)
        {
            int row = s / 4, col = s % 4;
            float x0 = -13f + col * 6.6f, y = 5.5f - row * gap;
            var pts = new Vector2[SegmentsPerStroke + 1];
            for (int i = 0; i <= SegmentsPerStroke; i++)
                pts[i] = new Vector2(x0 + i * 0.12f, y + 0.15f * MathF.Sin(i * 0.5f + s));
            list.Add(pts);
        }
        // The bridge the car drives on is the first stroke.
        list[0] = Enumerable.Range(0, SegmentsPerStroke + 1).Select(i => new Vector2(-5.6f + i * 0.224f, -1f + 0.02f * MathF.Sin(i))).ToArray();
        return list;
    }

    /// <summary>Opens the play scene with the level, adds the strokes as the pen does and starts the car.</summary>
    public static Engine.Engine BuildScene(int width, int height, int segments, out List<Vector2[]> strokes)
    {
        Layers.Reset();
        var engine = new Engine.Engine(new EngineOptions
        {
            ScreenWidth = width, ScreenHeight = height,
            DataFolder = Path.Combine(Path.GetTempPath(), "penvale-bench-play"),
        });
        PlayerPrefsDataManager.Initialize();
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(PlayScene.Name);
        LevelManager.Instance?.Open(LevelRequest.ByPath(Level));
        var root = LevelManager.Instance?.currentLevel ?? throw new InvalidOperationException("sample level did not load");
        var pen = SceneObject.FindObjectOfType<PlayWorld.Penvale>()!;
        strokes = StrokeLayout(segments);
        foreach (var pts in strokes)
        {
            var o = new SceneObject("Line", root) { LayerName = "Penvale" };
            o.AddComponent<LineRenderer>(r => { r.Material = pen.lineMat; r.UseWorldSpace = false; r.Width = 0.2f; r.SortingOrder = 5; r.SetPositions(pts); });
            o.AddComponent<EdgeCollider>(e => { e.SetPoints(pts); e.Material = pen.groundMat; });
        }
        engine.RunFrame(1f / 60f);
        foreach (var b in SceneObject.FindObjectsOfType<StartButton>()) b.StartCar();
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    /// <summary>The car body's position in our world.</summary>
    public static Vector2 CarPosition() =>
        SceneObject.FindObjectsOfType<RigidBody>().First(rb => rb.Owner.Name == "CarBody").Position;

    // ---- physics ------------------------------------------------------------------------

    /// <summary>One car's bodies (the chassis and the wheels) in our world.</summary>
    public static bool IsOurCar(Body b) => b.Tag is RigidBody rb && (rb.Owner.Name == "CarBody" || rb.Owner.Tag == "Wheel");

    /// <summary>
    /// Our step and the bare step in µs, how far the cars ended apart (m), and what the timed steps saw. Each
    /// round opens the scene afresh and times the steps from the car's start, while it drives over the banks
    /// and the bridge (later it has crossed the goal and falls off the level).
    /// </summary>
    public static (double engineMicros, double aetherMicros, float carGap, Activity ours, Activity bare, long compiled) MeasurePhysics()
    {
        const int rounds = 5, timed = 120;
        var te = new List<double>(); var ta = new List<double>();
        var oursSeen = Activity.None; var bareSeen = Activity.None;
        float gap = 0;
        long compiled = 0;
        for (int round = -2; round < rounds; round++)
        {
            var engine = BuildScene(1280, 720, 2000, out _);
            var physics = engine.Physics;
            var car = SceneObject.FindObjectsOfType<RigidBody>().First(rb => rb.Owner.Name == "CarBody");
            var bare = new BareWorld(physics.World);
            var sw = new Stopwatch();
            long c0 = Measure.CompiledMethods;
            for (int i = 0; i < timed; i++)
            {
                bool bareFirst = round % 2 == 1;
                for (int side = 0; side < 2; side++)
                {
                    if ((side == 0) != bareFirst) { sw.Restart(); physics.Step(Dt); physics.DeliverCallbacks(); sw.Stop(); if (round >= 0) te.Add(sw.Elapsed.TotalMicroseconds); }
                    else { sw.Restart(); bare.Step(Dt); sw.Stop(); if (round >= 0) ta.Add(sw.Elapsed.TotalMicroseconds); }
                }
                if (round < 0) continue;
                oursSeen = oursSeen.Min(Activity.Of(physics.World, IsOurCar));
                bareSeen = bareSeen.Min(Activity.Of(bare.World, bare.IsCar));
            }
            if (round >= 0)
            {
                gap = Math.Max(gap, Vector2.Distance(car.Position, bare.PositionOf(car)));
                compiled += Measure.CompiledMethods - c0;
            }
            engine.Shutdown();
        }
        return (Measure.Median(te), Measure.Median(ta), gap, oursSeen, bareSeen, compiled);
    }

    /// <summary>
    /// The same bodies (type, pose, velocity, mass, fixtures with their settings, bullets), wheel joints and
    /// per-body gravity (a bare program keeps its own list of bodies with a gravity scale) in a new Aether world.
    /// </summary>
    public sealed class BareWorld
    {
        public readonly AWorld World;
        private readonly Dictionary<Body, Body> map = new();
        private readonly List<(Body body, float scale)> scaled = new();
        private readonly HashSet<Body> car = new();

        /// <summary>Whether a body of this world is a clone of a car part.</summary>
        public bool IsCar(Body b) => car.Contains(b);

        public BareWorld(AWorld src)
        {
            var dst = World = new AWorld(src.Gravity);
            foreach (var b in src.BodyList)
            {
                if (!b.Enabled) continue;
                var c = dst.CreateBody(b.Position, b.Rotation, b.BodyType);
                c.IgnoreCCD = b.IgnoreCCD; c.IsBullet = b.IsBullet; c.FixedRotation = b.FixedRotation; c.IgnoreGravity = b.IgnoreGravity;
                c.LinearDamping = b.LinearDamping; c.AngularDamping = b.AngularDamping; c.SleepingAllowed = b.SleepingAllowed;
                foreach (var f in b.FixtureList)
                {
                    var g = c.CreateFixture(f.Shape.Clone());
                    g.Friction = f.Friction; g.Restitution = f.Restitution; g.IsSensor = f.IsSensor;
                    g.CollisionCategories = f.CollisionCategories; g.CollidesWith = f.CollidesWith;
                }
                if (b.BodyType == BodyType.Dynamic) { c.Mass = b.Mass; c.LocalCenter = b.LocalCenter; if (!b.FixedRotation) c.Inertia = b.Inertia; }
                c.LinearVelocity = b.LinearVelocity; c.AngularVelocity = b.AngularVelocity;
                c.Awake = b.Awake;
                if (b.IgnoreGravity && b.Tag is RigidBody rb && rb.GravityScale != 0f) scaled.Add((c, rb.GravityScale));
                map[b] = c;
                if (IsOurCar(b)) car.Add(c);
            }
            foreach (var j in src.JointList)
            {
                if (j is not AWheelJoint w || !map.TryGetValue(w.BodyA, out var a) || !map.TryGetValue(w.BodyB, out var bb)) continue;
                dst.Add(new AWheelJoint(a, bb, w.WorldAnchorB, w.BodyA.GetWorldVector(w.LocalXAxis), true)
                {
                    MotorEnabled = w.MotorEnabled, MotorSpeed = w.MotorSpeed, MaxMotorTorque = w.MaxMotorTorque,
                    Frequency = w.Frequency, DampingRatio = w.DampingRatio,
                    LocalAnchorA = w.LocalAnchorA, LocalAnchorB = w.LocalAnchorB, CollideConnected = w.CollideConnected,
                });
            }
        }

        public void Step(float dt)
        {
            var g = World.Gravity;
            foreach (var (b, s) in scaled)
                if (b.Awake) b.ApplyForce(new AVec(g.X * b.Mass * s, g.Y * b.Mass * s));
            World.Step(dt);
        }

        public Vector2 PositionOf(RigidBody rb)
        {
            foreach (var (from, to) in map)
                if (ReferenceEquals(from.Tag, rb)) return new Vector2(to.Position.X, to.Position.Y);
            return new Vector2(float.NaN);
        }
    }

    // ---- frame ----------------------------------------------------------------------------

    private const int Width = 1280, Height = 720, Rounds = 7, FramesPerRound = 60;

    /// <summary>Garbage a play frame may leave behind (update, physics, draw), in KiB.</summary>
    public const double AllocationTargetKiB = 4.0;

    /// <summary>Managed bytes allocated per frame on this thread, over 100 frames, in KiB.</summary>
    public static double AllocatedKiBPerFrame(Action frame)
    {
        const int frames = 100;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames / 1024.0;
    }

    public static string AllocationLine(double kib) =>
        $"{kib:0.0} KiB allocated per frame{(kib <= AllocationTargetKiB ? "" : $"  (above {AllocationTargetKiB:0} KiB)")}";

    /// <summary>A frame row: per-frame figures of ours, the bare program and an empty frame (clear and swap), in ms.</summary>
    public sealed record FrameResult(Measure.Side Ours, Measure.Side Bare, Measure.Side Empty, double AllocKiB, float CarGap, long CompiledWhileTimed, int BareShapes)
    {
        /// <summary>Main-thread CPU above an empty frame, ours over bare.</summary>
        public double Ratio => (Ours.Cpu - Empty.Cpu) / Math.Max(1e-6, Bare.Cpu - Empty.Cpu);
    }

    /// <summary>
    /// A play frame with this many stroke segments, ours against the bare program (the shapes our frame drew,
    /// replayed with direct raylib calls, strokes as cached strips, and the bare world stepped as often as ours).
    /// With <paramref name="throwAwayRunFirst"/> the whole run is played once untimed on a scene of its own
    /// first: the warm-up stops at its batch limit while the car still drives (a longer one lets the car
    /// finish), and the first row had compiled a hundred or more methods in its timed rounds.
    /// </summary>
    public static FrameResult? MeasureFrame(int segments, string? shot, bool throwAwayRunFirst = false)
    {
        if (DesktopHost.DisplayProblem() is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale play scene benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            if (throwAwayRunFirst) FrameRun(segments, null);
            return FrameRun(segments, shot);
        }
        finally { Raylib.CloseWindow(); }
    }

    private static FrameResult FrameRun(int segments, string? shot)
    {
        var engine = BuildScene(Width, Height, segments, out _);
        var renderer = new RaylibRenderer();
        var replay = new BareReplay(renderer);
        engine.Renderer = renderer;
        var car = SceneObject.FindObjectsOfType<RigidBody>().First(rb => rb.Owner.Name == "CarBody");
        var bare = new BareWorld(engine.Physics.World);
        double bareClock = 0;
        var bg = RaylibRenderer.ToRl(Camera.Main!.BackgroundColor);

        void EngineFrame() => engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); });
        void BareFrame()
        {
            // The same fixed steps ours takes: 0.02 s of simulation per 0.02 s of frame time.
            bareClock += 1.0 / 60.0;
            while (bareClock >= Dt) { bare.Step(Dt); bareClock -= Dt; }
            Raylib.BeginDrawing();
            replay.Replay();
            Raylib.EndDrawing();
        }
        void EmptyFrame() { Raylib.BeginDrawing(); Raylib.ClearBackground(bg); Raylib.EndDrawing(); }
        void Record() => engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); replay.Record(() => FrameRenderer.DrawFrame(engine, replay)); Raylib.EndDrawing(); });

        if (shot is not null)
            engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); DesktopHost.SaveScreenshot(shot); Raylib.EndDrawing(); });
        // Ours has taken frames the bare world has not: catch it up to the same fixed step.
        Record();
        bare = new BareWorld(engine.Physics.World);
        bareClock = engine.Clock.ScaledSeconds - engine.Clock.FixedSeconds;
        Measure.WarmUp(() => { EngineFrame(); BareFrame(); EmptyFrame(); }, 20, 20);
        var sides = Measure.Rounds([EngineFrame, BareFrame, EmptyFrame], Rounds, 20);
        float gap = Vector2.Distance(car.Position, bare.PositionOf(car));
        double alloc = Measure.AllocatedKiB(EngineFrame, 60);
        int shapes = replay.Count;
        replay.Unload();
        renderer.Dispose();
        engine.Shutdown();
        return new FrameResult(sides.sides[0], sides.sides[1], sides.sides[2], alloc, gap, sides.compiled, shapes);
    }

    /// <summary>
    /// Where a play frame's time goes: the frame with one kind of drawable (or the screen overlays) left out
    /// at a time, each timed in turns with the bare loop so that both see the same machine load. Printed only.
    /// </summary>
    public static void Profile()
    {
        if (DesktopHost.DisplayProblem() is not null) { Console.WriteLine("profile: no display"); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale play scene profile");
        Raylib.SetTargetFPS(0);
        try
        {
            var engine = BuildScene(Width, Height, 2000, out var strokes);
            var renderer = new RaylibRenderer();
            engine.Renderer = renderer;
            var cam = Camera.Main!;
            var screen = strokes.Select(st => st.Select(p => cam.WorldToScreen(p)).ToArray()).ToList();
            float w = 0.2f * Height / (2f * cam.OrthographicSize);
            var ink = RaylibRenderer.ToRl(new Penvale.Engine.Color(0.13f, 0.14f, 0.22f));
            var bg = RaylibRenderer.ToRl(cam.BackgroundColor);
            void Bare() { Raylib.BeginDrawing(); Raylib.ClearBackground(bg); foreach (var st in screen) for (int i = 1; i < st.Length; i++) Raylib.DrawLineEx(st[i - 1], st[i], w, ink); Raylib.EndDrawing(); }
            bool overlays = true;
            void Frame() => engine.RunFrame(1f / 60f, () =>
            {
                Raylib.BeginDrawing();
                if (overlays) FrameRenderer.DrawFrame(engine, renderer);
                else FrameRenderer.DrawCamera(engine, Camera.Main!, renderer);
                Raylib.EndDrawing();
            });
            for (int i = 0; i < 200; i++) { Frame(); Bare(); }
            void Row(string name, Action a)
            {
                var xs = new List<double>(); var bs = new List<double>();
                for (int r = 0; r < 5; r++) { xs.Add(Time(a)); bs.Add(Time(Bare)); }
                double x = MedianL(xs), b = MedianL(bs);
                Console.WriteLine($"profile: {name,-44} {x,7:0.000} ms   bare {b,6:0.000} ms   ratio {x / b:0.00}");
            }
            Row("full frame", Frame);
            Row("update + physics, no drawing", () => engine.RunFrame(1f / 60f));
            Row("empty frame (clear, swap)", () => { Raylib.BeginDrawing(); Raylib.ClearBackground(bg); Raylib.EndDrawing(); });
            overlays = false;
            Row("without screen overlays", Frame);
            overlays = true;
            var drawables = SceneObject.FindObjectsOfType<Drawable>();
            var paperSprite = drawables.OfType<SpriteRenderer>().FirstOrDefault(d => d.Owner.Name == "Background");
            var paperCache = drawables.FirstOrDefault(d => d.Owner.Name == "Background" && d is not SpriteRenderer);
            foreach (var group in drawables.GroupBy(d => d.GetType().Name + (d is SpriteRenderer sr && sr.Owner.Name == "Background" ? " (paper)" : "")))
            {
                foreach (var d in group) d.Visible = false;
                Row($"without {group.Count()} {group.Key}", Frame);
                foreach (var d in group) d.Visible = d != paperSprite || paperCache is null;
            }
            // The paper drawn straight from its sprite instead of through its cache.
            if (paperSprite is not null && paperCache is not null)
            {
                paperCache.Visible = false; paperSprite.Visible = true;
                Row("paper drawn directly (no cache)", Frame);
                paperCache.Visible = true; paperSprite.Visible = false;
                Row("full frame again", Frame);
            }
            foreach (var d in drawables) d.Visible = d is LineRenderer;
            overlays = false;
            Row("lines only", Frame);
            overlays = true;
            foreach (var d in drawables) d.Visible = d != paperSprite || paperCache is null;
            Console.WriteLine($"profile: {AllocationLine(AllocatedKiBPerFrame(Frame))}");
            renderer.Dispose();
            engine.Shutdown();
        }
        finally { Raylib.CloseWindow(); }
    }

    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) frame();
        return sw.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    private static double Median(double[] v) { Array.Sort(v); return v[v.Length / 2]; }
    private static double MedianL(List<double> v) { v.Sort(); return v[v.Count / 2]; }
}
