using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Game;
using Penvale.Game.Levels;
using Raylib_cs;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Penvale.Benchmark;

/// <summary>
/// The play scene with a sample level, its car running and 2,000 drawn stroke segments (40 strokes of 50,
/// made like the pen makes them): (1) a whole frame (update, physics, draw) against a bare raylib loop drawing
/// the same segments; (2) the physics step against the same bodies, fixtures and joints built straight in Aether.
/// </summary>
public static class PlaySceneBenchmark
{
    public const string Level = "Prefabs/Levels/Transport/A01_Gap";
    private const int Strokes = 40, SegmentsPerStroke = 50;
    private const float Dt = 0.02f;

    public static List<Vector2[]> StrokeLayout()
    {
        var list = new List<Vector2[]>();
        for (int s = 0; s < Strokes; s++)
        {
            int row = s / 4, col = s % 4;
            float x0 = -13f + col * 6.6f, y = 5.5f - row * 0.9f;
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
    public static Engine.Engine BuildScene(int width, int height, out List<Vector2[]> strokes)
    {
        Layers.Reset();
        var engine = new Engine.Engine(new EngineOptions
        {
            ScreenWidth = width, ScreenHeight = height,
            DataFolder = Path.Combine(Path.GetTempPath(), "penvale-bench-play"),
        });
        TessorGames.Storage.PlayerPrefsDataManager.Initialize();
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(PlayScene.Name);
        LevelManager.Instance?.Open(LevelRequest.ByPath(Level));
        var root = LevelManager.Instance?.currentLevel ?? throw new InvalidOperationException("sample level did not load");
        var pen = SceneObject.FindObjectOfType<PlayWorld.Penvale>()!;
        strokes = StrokeLayout();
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

    // ---- physics ------------------------------------------------------------------------

    public static (double engineMicros, double aetherMicros) MeasurePhysics()
    {
        var engine = BuildScene(1280, 720, out _);
        var physics = engine.Physics;
        var aether = CloneWorld(physics.World);
        const int warm = 200, timed = 600;
        for (int i = 0; i < warm; i++) { physics.Step(Dt); physics.DeliverCallbacks(); aether.Step(Dt); }
        var te = new double[timed]; var ta = new double[timed];
        var sw = new Stopwatch();
        for (int i = 0; i < timed; i++)
        {
            sw.Restart(); physics.Step(Dt); physics.DeliverCallbacks(); sw.Stop(); te[i] = sw.Elapsed.TotalMicroseconds;
            sw.Restart(); aether.Step(Dt); sw.Stop(); ta[i] = sw.Elapsed.TotalMicroseconds;
        }
        engine.Shutdown();
        return (Median(te), Median(ta));
    }

    /// <summary>The same bodies (type, pose, velocity, mass, fixtures with their settings) and wheel joints in a new Aether world.</summary>
    private static AWorld CloneWorld(AWorld src)
    {
        var dst = new AWorld(src.Gravity);
        var map = new Dictionary<Body, Body>();
        foreach (var b in src.BodyList)
        {
            if (!b.Enabled) continue;
            var c = dst.CreateBody(b.Position, b.Rotation, b.BodyType);
            c.IgnoreCCD = b.IgnoreCCD; c.FixedRotation = b.FixedRotation; c.IgnoreGravity = b.IgnoreGravity;
            c.LinearDamping = b.LinearDamping; c.AngularDamping = b.AngularDamping;
            foreach (var f in b.FixtureList)
            {
                var g = c.CreateFixture(f.Shape.Clone());
                g.Friction = f.Friction; g.Restitution = f.Restitution; g.IsSensor = f.IsSensor;
                g.CollisionCategories = f.CollisionCategories; g.CollidesWith = f.CollidesWith;
            }
            if (b.BodyType == BodyType.Dynamic) { c.Mass = b.Mass; c.LocalCenter = b.LocalCenter; if (!b.FixedRotation) c.Inertia = b.Inertia; }
            c.LinearVelocity = b.LinearVelocity; c.AngularVelocity = b.AngularVelocity;
            map[b] = c;
        }
        foreach (var j in src.JointList)
        {
            if (j is not AWheelJoint w || !map.TryGetValue(w.BodyA, out var a) || !map.TryGetValue(w.BodyB, out var bb)) continue;
            dst.Add(new AWheelJoint(a, bb, w.WorldAnchorB, w.Axis, true)
            {
                MotorEnabled = w.MotorEnabled, MotorSpeed = w.MotorSpeed, MaxMotorTorque = w.MaxMotorTorque,
                Frequency = w.Frequency, DampingRatio = w.DampingRatio,
            });
        }
        return dst;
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

    public static (double engineMs, double bareMs, double allocKiB)? MeasureFrame(string? shot)
    {
        if (DesktopHost.DisplayProblem() is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Penvale play scene benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            var engine = BuildScene(Width, Height, out var strokes);
            var renderer = new RaylibRenderer();
            engine.Renderer = renderer;
            var cam = Camera.Main!;
            var screen = strokes.Select(s => s.Select(p => cam.WorldToScreen(p)).ToArray()).ToList();
            float w = 0.2f * Height / (2f * cam.OrthographicSize);
            var bg = RaylibRenderer.ToRl(cam.BackgroundColor);
            var ink = RaylibRenderer.ToRl(new Penvale.Engine.Color(0.13f, 0.14f, 0.22f));

            void EngineFrame() => engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); Raylib.EndDrawing(); });
            void BareFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bg);
                foreach (var s in screen) for (int i = 1; i < s.Length; i++) Raylib.DrawLineEx(s[i - 1], s[i], w, ink);
                Raylib.EndDrawing();
            }
            if (shot is not null)
                engine.RunFrame(1f / 60f, () => { Raylib.BeginDrawing(); FrameRenderer.DrawFrame(engine, renderer); DesktopHost.SaveScreenshot(shot); Raylib.EndDrawing(); });
            for (int i = 0; i < 30; i++) { EngineFrame(); BareFrame(); }
            var ours = new List<double>(); var bare = new List<double>();
            for (int r = 0; r < Rounds; r++) { ours.Add(Time(EngineFrame)); bare.Add(Time(BareFrame)); }
            double alloc = AllocatedKiBPerFrame(EngineFrame);
            renderer.Dispose();
            engine.Shutdown();
            return (MedianL(ours), MedianL(bare), alloc);
        }
        finally { Raylib.CloseWindow(); }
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
            var engine = BuildScene(Width, Height, out var strokes);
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
            for (int i = 0; i < 30; i++) { Frame(); Bare(); }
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
